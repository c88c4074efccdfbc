using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// What becomes of a fallen enemy: its volumes lie down along the fall, move to the corpse layer
/// (shots and eyes pass over them) and ride on a loose body that explosions throw about. A blast
/// that killed it in this very frame throws it at once.
/// </summary>
public class Corpse : Component
{
    /// <summary>Lowest height the body may sink to (the ground it fell on).</summary>
    public float groundY;

    private Rigidbody? _body;

    internal static void Make(Motor m)
    {
        var go = m.gameObject;
        if (go.GetComponent<Corpse>() is not null) return;
        var agent = go.GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = false;
        var c = go.AddComponent<Corpse>();
        c.groundY = go.transform.position.Y;
        SetColliderLayers(go, KitLayers.Corpse);
        var cap = m.bodyCollider.IsAlive() ? m.bodyCollider : go.GetComponent<CapsuleCollider>();
        if (cap is not null)
        {
            // Lie along the fall (the body tips backwards about its heels).
            cap.direction = 2;
            cap.radius = 0.28f;
            cap.height = 1.7f;
            cap.center = new Vector3(0, 0.28f, 0.85f);
        }
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = true;
        rb.mass = MathF.Max(0.1f, m.corpseMass);
        rb.freezeRotation = true;
        rb.drag = 0.4f;
        c._body = rb;
        Blasts.ThrowIfCaught(rb, go.transform.position);
    }

    internal static void Revive(Motor m)
    {
        var go = m.gameObject;
        var c = go.GetComponent<Corpse>();
        if (c is null) return;
        var rb = go.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        SetColliderLayers(go, m.isPlayer ? KitLayers.Player : KitLayers.Enemy);
        var cap = m.bodyCollider.IsAlive() ? m.bodyCollider : go.GetComponent<CapsuleCollider>();
        if (cap is not null)
        {
            cap.direction = 1;
            cap.radius = 0.3f;
            cap.height = m.standingHeight;
            cap.center = new Vector3(0, m.standingHeight * 0.5f, 0);
        }
        var agent = go.GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = true;
        Destroy(c);
    }

    private static void SetColliderLayers(GameObject root, int layer)
    {
        foreach (var col in root.GetComponentsInChildren<Collider>(true)) col.gameObject.layer = layer;
    }

    protected override void Update()
    {
        var rb = _body;
        if (!rb.IsAlive()) return;
        var p = transform.position;
        // Levels without a floor volume still hold their dead.
        if (p.Y < groundY - 0.01f)
        {
            transform.position = new Vector3(p.X, groundY, p.Z);
            var v = rb.velocity;
            if (v.Y < 0f) rb.velocity = new Vector3(v.X * 0.6f, 0f, v.Z * 0.6f);
        }
    }
}

/// <summary>
/// Recent explosions, so a body that dies from one is thrown by it too: the blast pushes before it
/// kills, and a living character is not loose yet when the push comes.
/// </summary>
public static class Blasts
{
    private struct Blast { public Vector3 position; public float power, radius, upwards; public long frame; }

    [ThreadStatic] private static Blast[]? _recent;
    [ThreadStatic] private static int _next;

    /// <summary>Tells the kit an explosion happens here this frame.</summary>
    public static void Note(Vector3 position, float power, float radius, float upwardsModifier)
    {
        _recent ??= new Blast[8];
        _recent[_next] = new Blast { position = position, power = power, radius = radius, upwards = upwardsModifier, frame = Time.frameCount };
        _next = (_next + 1) % _recent.Length;
        // Everyone on the player's side near enough feels it.
        var all = Actor.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.side != Side.Player) continue;
            float d = Vector3.Distance(a.transform.position, position);
            float reach = radius * 4f;
            if (d < reach) a.motor?.Shake(0.22f * (1f - d / reach));
        }
    }

    internal static void ThrowIfCaught(Rigidbody body, Vector3 at)
    {
        if (_recent is null) return;
        long now = Time.frameCount;
        foreach (var b in _recent)
        {
            if (b.frame != now || b.radius <= 0f) continue;
            if (Vector3.Distance(at, b.position) > b.radius + 1f) continue;
            body.AddExplosionForce(b.power, b.position, b.radius + 1f, b.upwards);
        }
    }
}
