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
        var c = go.GetComponent<Corpse>();
        if (c is { enabled: true }) return;
        var agent = go.GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = false;
        if (c is null) c = go.AddComponent<Corpse>();
        else c.enabled = true;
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
        if (c is not { enabled: true }) return;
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
        // Kept, switched off, for the next fall.
        c._body = null;
        c.enabled = false;
    }

    [ThreadStatic] private static List<Collider>? _colliders;

    private static void SetColliderLayers(GameObject root, int layer)
    {
        var list = _colliders ??= new List<Collider>();
        root.GetComponentsInChildren(true, list);
        foreach (var col in list) col.gameObject.layer = layer;
        list.Clear();
    }

    /// <summary>
    /// Makes what an enemy's corpse needs while the enemy is made (the switched-off corpse and
    /// the simulated body it will ride on), so its death allocates little.
    /// </summary>
    internal static void Prepare(Motor m)
    {
        PhysicsWorld.Of(GameEngine.Current).ReserveBodies(1);
        if (m.GetComponent<Corpse>() is null) m.gameObject.AddComponent<Corpse>().enabled = false;
    }

    // Below this (m/s) a body lying on the ground height is stopped, so it can go to sleep.
    private const float StopSpeed = 0.05f;

    protected override void Update()
    {
        var rb = _body;
        if (!rb.IsAlive() || rb.isKinematic || rb.IsSleeping()) return;
        var p = transform.position;
        var v = rb.velocity;
        // Levels without a floor volume still hold their dead: the ground height stands in for
        // one. Gravity is off while the body lies on it, so nothing pulls it under on each step
        // and a body at rest sleeps like one on a real floor; a throw upwards turns it back on.
        if (p.Y < groundY - 0.01f)
        {
            transform.position = new Vector3(p.X, groundY, p.Z);
            rb.useGravity = false;
        }
        else if (!rb.useGravity && (p.Y > groundY + 0.01f || v.Y > 0f))
        {
            rb.useGravity = true;
            return;
        }
        if (rb.useGravity || v.Y > 0f) return;
        // Lying on the stand-in floor: it rubs like the ground would.
        var slide = new Vector3(v.X * 0.6f, 0f, v.Z * 0.6f);
        if (slide.LengthSquared() < StopSpeed * StopSpeed) slide = Vector3.Zero;
        if (slide != v) rb.velocity = slide;
    }
}
