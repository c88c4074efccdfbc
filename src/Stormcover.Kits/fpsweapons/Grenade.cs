using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// A thrown grenade: flies along its arc, bounces off what it meets, and when the fuse is out
/// puts a copy of the explosion template where it lies (the explosion pushes and damages) and
/// goes away.
/// </summary>
public class Grenade : Component
{
    public float fuse = 2.2f;

    /// <summary>The explosion object copied at the blast; the scene builder provides it.</summary>
    public GameObject? explosionTemplate;

    public Vector3 velocity;

    public float gravity = 9.81f;

    public float bounciness = 0.35f;

    public float radius = 0.08f;

    /// <summary>Who threw it: its colliders are not bounced off.</summary>
    public GameObject? thrower;

    private float _explodeAt;
    private bool _exploded;
    private bool _resting;

    public bool exploded => _exploded;

    /// <summary>Copies the template (or makes a bare grenade) at a point with a starting velocity.</summary>
    public static Grenade? Launch(GameObject? template, Vector3 position, Vector3 velocity, GameObject? thrower)
    {
        GameObject go;
        if (template.IsAlive())
        {
            go = EngineObject.Instantiate(template);
        }
        else
        {
            go = new GameObject("Grenade");
            go.AddComponent<Grenade>();
        }
        go.transform.position = position;
        var g = go.GetComponent<Grenade>() ?? go.AddComponent<Grenade>();
        g.velocity = velocity;
        g.thrower = thrower;
        go.SetActive(true);
        return g;
    }

    protected override void Start() => _explodeAt = Time.time + fuse;

    /// <summary>Longest flight step: a long frame is flown in pieces, so the arc is the same at any frame rate.</summary>
    public const float MaxStep = 1f / 60f;

    protected override void Update()
    {
        if (_exploded) return;
        float dt = Time.deltaTime;
        int steps = dt > 0f ? Math.Min(16, (int)MathF.Ceiling(dt / MaxStep)) : 0;
        for (int i = 0; i < steps && !_resting; i++) Fly(dt / steps);
        if (Time.time >= _explodeAt) Explode();
    }

    private void Fly(float dt)
    {
        velocity.Y -= gravity * dt;
        var pos = transform.position;
        var step = velocity * dt;
        if (GrenadeFlight.Bounce(this, pos, step, out var hitPoint, out var normal))
        {
            var v = velocity;
            float into = Vector3.Dot(v, normal);
            var along = v - into * normal;
            // Bounce off what it meets and roll to a stop along it.
            velocity = along * 0.6f - into * bounciness * normal;
            if (velocity.LengthSquared() < 0.25f) velocity = Vector3.Zero;
            transform.position = hitPoint + normal * radius;
            _resting = velocity == Vector3.Zero && normal.Y > 0.7f;
        }
        else
        {
            transform.position = pos + step;
        }
        if (velocity.LengthSquared() > 0.01f)
            transform.Rotate(new Vector3(velocity.Length() * dt * 120f, 0, 0));
    }

    /// <summary>Blows up now: the explosion copy appears here and the grenade is gone.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var t = explosionTemplate;
        if (t.IsAlive())
        {
            var e = Instantiate(t);
            e.transform.SetParent(null);
            e.transform.position = transform.position;
            e.SetActive(true);
        }
        Destroy(gameObject);
    }
}

/// <summary>The grenade's meeting with the world.</summary>
internal static class GrenadeFlight
{
    private const int Mask = ~((1 << character.KitLayers.FirstPerson) | (1 << Physics.IgnoreRaycastLayer));

    /// <summary>Whether something other than the thrower stands between two points.</summary>
    public static bool Blocked(Vector3 from, Vector3 to, GameObject? thrower)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-4f && character.KitPhysics.Nearest(from, d, len, Mask, thrower, out _);
    }

    /// <summary>
    /// Flies an arc from <paramref name="start"/> as a grenade would, without bouncing: true if it
    /// gets <paramref name="distance"/> metres out (over the ground) before meeting anything above
    /// <paramref name="above"/>, the height of the thrower's feet plus a little.
    /// </summary>
    public static bool ClearsNearCover(Vector3 start, Vector3 velocity, GameObject? thrower, float distance, float above, float radius, float gravity = 9.81f)
    {
        const float dt = 1f / 60f;
        var p = start;
        var v = velocity;
        for (int i = 0; i < 300; i++)
        {
            v.Y -= gravity * dt;
            var step = v * dt;
            float len = step.Length();
            if (len > 1e-6f && character.KitPhysics.Nearest(p, step, len + radius, Mask, thrower, out var hit))
                return hit.point.Y <= above || Flat(hit.point - start) >= distance;
            p += step;
            if (Flat(p - start) >= distance) return true;
            if (p.Y < above && v.Y < 0f) return true;
        }
        return true;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    public static bool Bounce(Grenade g, Vector3 from, Vector3 step, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = Vector3.UnitY;
        float len = step.Length();
        if (len < 1e-6f) return false;
        var thrower = g.thrower.IsAlive() ? g.thrower : null;
        if (character.KitPhysics.Nearest(from, step, len + g.radius, Mask, thrower, out var hit)
            && !character.KitPhysics.BelongsTo(hit.collider, g.gameObject))
        {
            point = hit.point;
            normal = hit.normal.LengthSquared() > 0f ? Vector3.Normalize(hit.normal) : -step / len;
            return true;
        }
        // Open ground without a collider still stops it.
        var to = from + step;
        if (to.Y < g.radius && step.Y < 0f)
        {
            float t = (from.Y - g.radius) / -step.Y;
            point = from + step * Mathf.Clamp01(t);
            point.Y = 0f;
            return true;
        }
        return false;
    }
}
