using System.Numerics;

namespace Stormcover.Engine;

public enum EmitterKind
{
    /// <summary>Grey rising smoke (burning barrels, wrecks).</summary>
    Smoke,
    /// <summary>Flickering additive flames.</summary>
    Fire,
    /// <summary>Pale thin vapour (vents, wet streets at night).</summary>
    Steam,
    /// <summary>Glowing sparks drifting up.</summary>
    Embers,
}

/// <summary>A continuous source of particles at its object's position.</summary>
public sealed class ParticleEmitter : Component
{
    internal float accumulator;

    public EmitterKind kind { get; set; } = EmitterKind.Smoke;

    /// <summary>Particles per second at full quality.</summary>
    public float rate { get; set; } = 12f;

    /// <summary>Radius of the disc (in XZ) particles start from.</summary>
    public float radius { get; set; } = 0.2f;

    /// <summary>Scales particle sizes.</summary>
    public float size { get; set; } = 1f;

    /// <summary>Multiplies the kind's colour.</summary>
    public Color tint { get; set; } = Color.white;

    public bool emitting { get; set; } = true;

    /// <summary>Extra velocity added to every particle (wind).</summary>
    public Vector3 wind { get; set; }

    protected override void OnEnable()
    {
        ParticleSystem.Of(gameObject.engine);
        RenderRegistry.Of(gameObject.engine).Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}

/// <summary>Rain falling in a box around its object, which it follows; drops splash on the ground.</summary>
public sealed class RainArea : Component
{
    internal float accumulator;

    /// <summary>Width, height and depth of the box; its bottom is at <see cref="groundHeight"/>.</summary>
    public Vector3 size { get; set; } = new(30f, 12f, 30f);

    /// <summary>0 none .. 1 a downpour.</summary>
    public float intensity { get; set; } = 0.7f;

    public float groundHeight { get; set; }

    /// <summary>Sideways drift of the drops, m/s.</summary>
    public Vector3 wind { get; set; } = new(0.8f, 0f, 0.3f);

    protected override void OnEnable()
    {
        ParticleSystem.Of(gameObject.engine);
        RenderRegistry.Of(gameObject.engine).Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
