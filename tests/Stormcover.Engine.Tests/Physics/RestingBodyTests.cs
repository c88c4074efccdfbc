using System.Numerics;
using Stormcover.Engine;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;
using Phys = Stormcover.Engine.Physics;

namespace Stormcover.Engine.Tests.Physics;

/// <summary>
/// Bodies at rest sleep and the world stops simulating them; whatever could set one moving must
/// still reach it, and volumes that only queries need stay out of the simulation.
/// </summary>
public class RestingBodyTests
{
    private static Rigidbody Crate(Vector3 position)
    {
        var rb = Box("Crate", position, Vector3.One).gameObject.AddComponent<Rigidbody>();
        rb.mass = 1f;
        return rb;
    }

    public enum Volume { Solid, Trigger, QueryOnly }

    [Theory]
    // kind, found by a plain ray, a crate dropped on it stays on top
    [InlineData(Volume.Solid, false, true, true)]
    [InlineData(Volume.Trigger, false, false, false)]
    [InlineData(Volume.QueryOnly, false, true, false)]
    [InlineData(Volume.Solid, true, true, true)]
    [InlineData(Volume.Trigger, true, false, false)]
    [InlineData(Volume.QueryOnly, true, true, false)]
    public void Queries_find_a_volume_by_its_kind_and_only_solid_ones_hold_a_body(Volume kind, bool onKinematicRig, bool plainRayHits, bool holds)
    {
        var e = NewEngine();
        Ground();
        Transform? parent = null;
        if (onKinematicRig)
        {
            var rig = new GameObject("Rig");
            rig.AddComponent<Rigidbody>().isKinematic = true;
            parent = rig.transform;
        }
        // A slab whose top is at y = 2.
        var slab = Box("Slab", new Vector3(0, 1.75f, 0), new Vector3(3, 0.5f, 3), parent: parent);
        slab.isTrigger = kind == Volume.Trigger;
        slab.queryOnly = kind == Volume.QueryOnly;
        e.Step(1 / 60.0);

        Assert.Equal(plainRayHits, Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var plain, 10f) && plain.collider == slab);
        Assert.True(Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var asked, 10f, hitTriggers: true));
        Assert.Same(slab, asked.collider);
        Assert.Contains(slab, Phys.OverlapSphere(new Vector3(0, 1.75f, 0), 0.5f, hitTriggers: true));

        var crate = Crate(new Vector3(0, 4, 0));
        Run(e, 2.5f);
        Assert.InRange(crate.transform.position.Y, holds ? 2.45f : 0.45f, holds ? 2.55f : 0.55f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_push_wakes_it()
    {
        var e = NewEngine();
        Ground();
        var crate = Crate(new Vector3(0, 0.5f, 0));
        Assert.False(crate.IsSleeping());
        Run(e, 1.5f);
        Assert.True(crate.IsSleeping());

        crate.AddForce(new Vector3(4, 3, 0), ForceMode.VelocityChange);
        Run(e, 0.25f);
        Assert.False(crate.IsSleeping());
        Assert.True(crate.transform.position.X > 0.5f, $"pushed to {crate.transform.position}");
        Assert.True(crate.transform.position.Y > 0.6f, $"lifted to {crate.transform.position}");
    }

    [Fact]
    public void A_sleeping_body_falls_when_what_it_rests_on_is_destroyed_or_moved_away()
    {
        var e = NewEngine();
        Ground();
        // Two tables with a sleeping crate on each; one is destroyed, the other slid aside.
        var gone = Box("Table", new Vector3(0, 0.5f, 0), new Vector3(1.5f, 1, 1.5f));
        var slid = Box("Table", new Vector3(6, 0.5f, 0), new Vector3(1.5f, 1, 1.5f));
        var first = Crate(new Vector3(0, 1.5f, 0));
        var second = Crate(new Vector3(6, 1.5f, 0));
        Run(e, 1.5f);
        Assert.True(first.IsSleeping() && second.IsSleeping());
        Assert.InRange(first.transform.position.Y, 1.45f, 1.55f);

        EngineObject.Destroy(gone.gameObject);
        slid.transform.position = new Vector3(6, 0.5f, 10);
        Run(e, 1.5f);
        Assert.InRange(first.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(second.transform.position.Y, 0.45f, 0.55f);
    }

    [Theory]
    // How fast the crate is thrown at a wall that was moved into its way while no body was near,
    // and whether the wall moved itself or was carried by a parent object (a soldier's rig).
    [InlineData(2f, false)]
    [InlineData(2f, true)]
    [InlineData(15f, false)]
    [InlineData(15f, true)]
    public void A_thrown_body_stops_at_a_volume_that_moved_while_nothing_was_near(float speed, bool carried)
    {
        var e = NewEngine();
        Ground();
        Transform mover;
        if (carried)
        {
            var carrier = new GameObject("Carrier");
            carrier.transform.position = new Vector3(0, 1.5f, -20);
            Box("Wall", new Vector3(0, 1.5f, -20), new Vector3(1, 3, 6), parent: carrier.transform);
            mover = carrier.transform;
        }
        else
        {
            mover = Box("Wall", new Vector3(0, 1.5f, -20), new Vector3(1, 3, 6)).transform;
        }
        Run(e, 0.2f);
        for (int i = 1; i <= 30; i++)
        {
            mover.position = new Vector3(0.2f * i, 1.5f, -20 + 0.5f * i);
            e.Step(1 / 60.0);
        }

        // Flying level at the wall's middle, clear of the ground.
        var crate = Crate(new Vector3(0, 1.5f, -5));
        crate.useGravity = false;
        crate.velocity = new Vector3(speed, 0, 0);
        float furthest = float.NegativeInfinity;
        for (int i = 0; i < 240; i++)
        {
            e.Step(1 / 60.0);
            furthest = MathF.Max(furthest, crate.transform.position.X);
        }
        // The wall's near face is at x = 5.5 and its far face at 6.5: the crate reaches the wall
        // (a fast one sinks in a little before it is pushed out) and never goes through.
        Assert.InRange(furthest, 4.9f, speed > 5f ? 5.5f : 5.05f);
        Assert.True(crate.transform.position.X <= 5.05f, $"crate at {crate.transform.position}");
        Assert.InRange(crate.transform.position.Z, -5.1f, -4.9f);
    }

    [Fact]
    public void A_volume_that_grew_while_nothing_was_near_holds_a_body_at_its_new_size()
    {
        var e = NewEngine();
        Ground();
        // A sleeping crate far off keeps the world stepping bodies while the block changes.
        Crate(new Vector3(15, 0.5f, 15));
        var block = Box("Block", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        Run(e, 0.5f);
        // Grown to 3 m high and 2 m wide, standing on the ground (its top now at y = 3).
        block.size = new Vector3(2, 3, 2);
        block.center = new Vector3(0, 1f, 0);
        Run(e, 0.5f);

        var crate = Crate(new Vector3(0.6f, 6, 0));
        Run(e, 2.5f);
        Assert.InRange(crate.transform.position.Y, 3.45f, 3.55f);
    }
}
