using System.Numerics;

namespace Stormcover.Engine;

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook : byte
{
    /// <summary>A soft alpha-blended disc (smoke, dust, blood).</summary>
    Puff,
    /// <summary>A soft additive disc (flashes, fire, embers).</summary>
    Glow,
    /// <summary>An additive line along its velocity (sparks).</summary>
    Streak,
    /// <summary>A thin alpha line along its velocity (rain).</summary>
    Drop,
    /// <summary>An additive beam from <see cref="Particle.position"/> to <see cref="Particle.end"/>.</summary>
    Beam,
}

/// <summary>One simulated particle; plain data so the pool never allocates.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Far end of a beam.</summary>
    public Vector3 end;
    public Color color;
    public Color endColor;
    public float size;
    public float endSize;
    public float age;
    public float life;
    /// <summary>Downward acceleration in m/s² (negative rises, like smoke).</summary>
    public float gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    /// <summary>Length of a streak or drop per unit of speed.</summary>
    public float stretch;
    public ParticleLook look;
    /// <summary>Rain dies at this height and leaves a splash.</summary>
    public float groundHeight;
    public bool splashes;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => life <= 0f ? 1f : Math.Clamp(age / life, 0f, 1f);

    public readonly Color CurrentColor => Color.Lerp(color, endColor, Progress);

    public readonly float CurrentSize => size + (endSize - size) * Progress;
}

/// <summary>A brief point light that an effect throws on its surroundings (muzzle flash, explosion).</summary>
public struct LightFlash
{
    public Vector3 position;
    public Color color;
    public float intensity;
    public float range;
    public float age;
    public float life;

    public readonly float CurrentIntensity => life <= 0f ? 0f : intensity * MathF.Max(0f, 1f - age / life);
}
