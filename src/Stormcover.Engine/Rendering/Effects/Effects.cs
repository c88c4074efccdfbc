using System.Numerics;

namespace Stormcover.Engine;

/// <summary>One-shot effects on the current engine; the host only draws what the particle system holds.</summary>
public static class Effects
{
    public static ParticleSystem System => ParticleSystem.Of(GameEngine.Current);

    /// <summary>Spawns an effect; <paramref name="direction"/> is the muzzle's aim or the hit surface's normal.</summary>
    public static void Spawn(EffectKind kind, Vector3 position, Vector3 direction) => System.Spawn(kind, position, direction);

    public static void Tracer(Vector3 from, Vector3 to) => System.Tracer(from, to);
}
