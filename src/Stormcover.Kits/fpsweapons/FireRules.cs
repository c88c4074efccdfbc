using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.fpsweapons;

/// <summary>The hit test, push, damage and hit effects of one ray.</summary>
internal static class FireRules
{
    /// <summary>Rays fly through first-person models, dead bodies' limbs and ignore-raycast volumes.</summary>
    public const int ShotMask = ~((1 << KitLayers.FirstPerson) | (1 << Physics.IgnoreRaycastLayer));

    public static ShotResult Cast(RayFirer firer, Vector3 origin, Vector3 dir, in Shot shot)
    {
        float maxDistance = shot.range;
        var owner = firer.owner.IsAlive() ? firer.owner : null;
        if (!KitPhysics.Nearest(origin, dir, maxDistance, firer.layerMask & ShotMask, owner, out var hit))
            return new ShotResult(false, origin + Vector3.Normalize(dir) * maxDistance, Vector3.Zero, null, null, false, maxDistance);

        var struck = hit.collider.gameObject;
        var zone = struck.GetComponent<HitZone>();
        var health = zone?.owner ?? struck.GetComponentInParent<Health>();
        bool head = zone is { isHead: true } && health is not null;
        float amount = shot.damage * (zone?.damageMultiplier ?? 1f);

        var body = hit.rigidbody;
        if (body is not null && shot.force != 0f) body.AddForce(Vector3.Normalize(dir) * shot.force);

        bool wasAlive = health is not null && health.health > 0f;
        // A character is hit directly, head flag and all; props such as barrels take the message.
        if (health is not null) health.TakeDamage(amount, head, origin);
        else struck.SendMessageUpwards(Health.DamageMessage, Health.DamageArgument(amount), SendMessageOptions.DontRequireReceiver);
        return new ShotResult(true, hit.point, hit.normal, struck, wasAlive ? health : null, head, hit.distance);
    }

    public static void ShowEffects(Vector3 origin, Vector3 dir, ShotResult result, bool tracer, Vector3? muzzle)
    {
        var end = result.hit ? result.point : origin + Vector3.Normalize(dir) * MathF.Min(result.distance, 80f);
        if (tracer) Effects.Tracer(muzzle ?? origin, end);
        if (!result.hit) return;
        var back = result.normal.LengthSquared() > 0f ? result.normal : -Vector3.Normalize(dir);
        // The player's own wounds show on the screen's edge, not as a cloud in front of the eyes.
        if (result.health is { isPlayer: true }) return;
        if (result.health is not null) Effects.Spawn(EffectKind.BloodPuff, result.point, back);
        else
        {
            Effects.Spawn(EffectKind.HitSparks, result.point, back);
            Effects.Spawn(EffectKind.Dust, result.point, back);
        }
    }
}
