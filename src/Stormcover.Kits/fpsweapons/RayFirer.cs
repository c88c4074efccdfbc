using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// Shoots rays from its object along its forward direction: each ray spreads by
/// <see cref="inaccuracy"/>, pushes the rigid body it strikes with <see cref="force"/>, sends
/// "Damage" to what it strikes (passed up to the parents, no receiver required) and shows the
/// hit effect. Guns fire <see cref="projectileCount"/> rays a shot; a melee hit is one short ray.
/// </summary>
public class RayFirer : Component
{
    public const string DamageMessage = "Damage";

    /// <summary>Spread as the tangent of the cone's half angle (0.02 ≈ 1.1 degrees).</summary>
    public float inaccuracy = 0.02f;

    public float damage = 20f;

    public float range = 100f;

    public float force = 200f;

    public int projectileCount = 1;

    /// <summary>Layers the rays can strike; the shooter's own layer is usually left out.</summary>
    public int layerMask = ~0;

    /// <summary>Draw a tracer for every n-th ray (0 = never).</summary>
    public int tracerEvery = 0;

    /// <summary>The shooter's root: its own colliders are never struck.</summary>
    public GameObject? owner;

    /// <summary>Where tracers start (the muzzle); the ray's origin when unset.</summary>
    public Transform? tracerOrigin;

    private int _tracerCount;

    /// <summary>What the last ray struck; empty when it struck nothing.</summary>
    public ShotResult lastResult { get; private set; }

    /// <summary>Count of rays that struck a live character since the firer was made.</summary>
    public int characterHits { get; private set; }

    /// <summary>One shot along the firer's forward direction.</summary>
    public void Fire() => FireFrom(transform.position, transform.forward);

    /// <summary>One shot from a point in a direction, with the firer's spread and projectile count.</summary>
    public void FireFrom(Vector3 origin, Vector3 direction)
    {
        int n = Math.Max(1, projectileCount);
        for (int i = 0; i < n; i++) CastOne(origin, Spread(direction, inaccuracy), range, effects: true);
    }

    /// <summary>One short melee hit with the firer's parameters.</summary>
    public void FireMelee() => CastOne(transform.position, Spread(transform.forward, inaccuracy), range, effects: true);

    /// <summary>Turns a direction randomly inside a cone whose half-angle tangent is <paramref name="spread"/>.</summary>
    public static Vector3 Spread(Vector3 direction, float spread)
    {
        if (direction.LengthSquared() < 1e-12f) direction = Stormcover.Engine.Rotation.Forward;
        direction = Vector3.Normalize(direction);
        if (spread <= 0f) return direction;
        var up = MathF.Abs(direction.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(direction, up));
        var realUp = Vector3.Cross(right, direction);
        // Uniform in the disc, so the edge of the cone is no more likely than its centre.
        float r = MathF.Sqrt(GameRandom.value) * spread;
        float a = GameRandom.value * MathF.PI * 2f;
        return Vector3.Normalize(direction + right * (MathF.Cos(a) * r) + realUp * (MathF.Sin(a) * r));
    }

    private void CastOne(Vector3 origin, Vector3 dir, float maxDistance, bool effects)
    {
        var result = FireRules.Cast(this, origin, dir, maxDistance);
        lastResult = result;
        if (result.health is not null) characterHits++;
        if (effects)
        {
            bool tracer = tracerEvery > 0 && (++_tracerCount % tracerEvery) == 0;
            FireRules.ShowEffects(origin, dir, result, tracer, tracerOrigin.IsAlive() ? tracerOrigin.position : null);
        }
    }
}

/// <summary>What one ray struck.</summary>
public readonly record struct ShotResult(bool hit, Vector3 point, Vector3 normal, GameObject? struck, Stormcover.Kits.character.Health? health, bool headHit, float distance);
