using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// Shoots rays from its object along its forward direction: each ray of a <see cref="Shot"/>
/// spreads by its inaccuracy, pushes the rigid body it strikes, hits the character it strikes
/// (or sends "Damage" to anything else, passed up to the parents, no receiver required) and shows
/// the hit effect. A melee hit is one short ray.
/// </summary>
public class RayFirer : Component
{
    /// <summary>The firer's standing shot, for strikers set up once by a builder; guns pass their own.</summary>
    public Shot shot = new(damage: 20f, range: 100f, force: 200f, inaccuracy: 0.02f);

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
    public void Fire(in Shot s) => FireFrom(transform.position, transform.forward, s);

    /// <summary>The standing shot from a point in a direction.</summary>
    public void FireFrom(Vector3 origin, Vector3 direction) => FireFrom(origin, direction, shot);

    /// <summary>One shot from a point in a direction: every ray spreads on its own.</summary>
    public void FireFrom(Vector3 origin, Vector3 direction, in Shot s)
    {
        int n = Math.Max(1, s.projectiles);
        for (int i = 0; i < n; i++) CastOne(origin, Spread(direction, s.inaccuracy), s);
    }

    /// <summary>One short melee hit with the standing shot.</summary>
    public void FireMelee() => FireMelee(shot);

    /// <summary>One short melee hit: a single ray, whatever the shot's ray count.</summary>
    public void FireMelee(in Shot s) => CastOne(transform.position, Spread(transform.forward, s.inaccuracy), s);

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

    private void CastOne(Vector3 origin, Vector3 dir, in Shot s)
    {
        var result = FireRules.Cast(this, origin, dir, s);
        lastResult = result;
        if (result.health is not null) characterHits++;
        bool tracer = tracerEvery > 0 && (++_tracerCount % tracerEvery) == 0;
        FireRules.ShowEffects(origin, dir, result, tracer, tracerOrigin.IsAlive() ? tracerOrigin.position : null);
    }
}

/// <summary>What one ray struck.</summary>
public readonly record struct ShotResult(bool hit, Vector3 point, Vector3 normal, GameObject? struck, Stormcover.Kits.character.Health? health, bool headHit, float distance);
