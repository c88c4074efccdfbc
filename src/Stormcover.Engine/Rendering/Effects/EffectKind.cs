namespace Stormcover.Engine;

/// <summary>One-shot effects that gameplay spawns through <see cref="Effects.Spawn"/>.</summary>
public enum EffectKind
{
    MuzzleFlash,
    HitSparks,
    BloodPuff,
    Explosion,
    Dust,
}
