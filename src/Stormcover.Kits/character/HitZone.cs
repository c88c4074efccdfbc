using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Marks a collider of a character as a body part. A weapon ray that strikes a head zone hits the
/// character's health as a head hit. Explosions go by the "Damage" message and never do: a
/// grenade kill is never a headshot.
/// </summary>
public class HitZone : Component
{
    public bool isHead = true;

    /// <summary>Damage factor a weapon ray applies when it strikes this zone.</summary>
    public float damageMultiplier = 4f;

    /// <summary>The character's health; found among the parents when left unset.</summary>
    public Health? health;

    protected override void Awake() => health ??= GetComponentInParent<Health>();

    public Health? owner => health.IsAlive() ? health : health = GetComponentInParent<Health>();
}
