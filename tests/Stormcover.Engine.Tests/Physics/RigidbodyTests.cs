/*
 * Puts dynamic, kinematic and compound bodies into a freshly made engine, steps it at 60 Hz and
 * checks where they end up, how fast they move and what physics queries then find. Objects are
 * created without being handed an engine, so each test makes its engine first and its ground and
 * bodies after. Resting places are compared with ranges, since a settled body may lie slightly off
 * the exact height, while forces and kinematic moves are held to exact or nearly exact values. Two
 * tests also require that stepping allocates nothing once the world has warmed up.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.Tests.Core;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;
using Phys = Stormcover.Engine.Physics;

namespace Stormcover.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The cube has sides of 1, so its centre lies 0.5 above whatever holds it. A height between
    /// 0.45 and 0.55 in the tests therefore means it is lying on the ground at y = 0.
    /// </summary>
    private static Rigidbody Crate(Vector3 position, float mass = 1f)
    {
        var box = Box("Crate", position, Vector3.One);
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// Barrels are placed at y = 0.6, half of the 1.2 given here, so they start out touching the
    /// ground instead of dropping onto it.
    /// </summary>
    private static Rigidbody Barrel(Vector3 position)
    {
        var c = Capsule("Barrel", position, 0.4f, 1.2f);
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = 1f;
        return rb;
    }

    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        var e = NewEngine();
        Ground();
        var rb = Crate(new Vector3(0, 5f, 0));

        Run(e, 0.5f);
        // Free fall: 0.5 g t^2 = 1.23 after half a second.
        Assert.InRange(rb.transform.position.Y, 5f - 1.35f, 5f - 1.1f);
        // Speed after half a second is g t = 9.81 * 0.5, about 4.9 downwards.
        Assert.InRange(rb.velocity.Y, -5.3f, -4.5f);
        Assert.False(rb.isGrounded);

        // The whole drop of 4.5 m takes about 0.96 s, so three more seconds leave ample time to
        // land and settle.
        Run(e, 3f);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.1f);
        Assert.True(rb.isGrounded);
        Assert.InRange(rb.transform.position.X, -0.05f, 0.05f);
        // The collider went with it, so queries find it where it lies.
        Assert.True(Phys.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb, hit.rigidbody);
        Assert.InRange(hit.point.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Game_time_drives_the_simulation_so_slow_motion_slows_the_fall()
    {
        // Neither engine gets a ground, so nothing cuts a fall short. One second drops the first
        // crate 0.5 * 9.81 = 4.9 m. At a time scale of 0.01 only 0.01 s of game time passes, and
        // because the drop goes with the square of time it is about 0.0005 m, far below the limit
        // of 0.049.
        var e = NewEngine();
        var normal = Crate(new Vector3(0, 10, 0));
        Run(e, 1f);
        float normalDrop = 10f - normal.transform.position.Y;

        var slow = NewEngine();
        var slowed = Crate(new Vector3(0, 10, 0));
        slow.TimeState.TimeScale = 0.01f;
        Run(slow, 1f);
        float slowDrop = 10f - slowed.transform.position.Y;

        Assert.InRange(normalDrop, 4.5f, 5.2f);
        Assert.True(slowDrop < normalDrop * 0.01f, $"slow motion dropped {slowDrop}");
    }

    [Fact]
    public void An_explosion_throws_a_barrel_away_and_up_and_falls_off_with_distance()
    {
        var e = NewEngine();
        Ground();
        // Distances from the blast are about 2, 3.5 and 8 against a radius of 5: two barrels
        // inside, on opposite sides, and one beyond reach.
        var near = Barrel(new Vector3(2, 0.6f, 0));
        var far = Barrel(new Vector3(-3.5f, 0.6f, 0));
        var outside = Barrel(new Vector3(0, 0.6f, 8));
        Run(e, 0.5f);

        var blast = new Vector3(0, 0.3f, 0);
        // The ground lies within the sphere too, so a collider without a body has to be passed
        // over, hence the null check.
        foreach (var c in Phys.OverlapSphere(blast, 5f))
            c.attachedRigidbody?.AddExplosionForce(200f, blast, 5f, 3f);

        // No step has run since the blast, so these checks need the explosion to change velocity
        // at once. The exact zero for the outer barrel also needs it to have come fully to rest
        // during the half second before.
        Assert.True(near.velocity.X > 0.5f, $"pushed away: {near.velocity}");
        Assert.True(near.velocity.Y > 0.5f, $"lifted: {near.velocity}");
        Assert.True(far.velocity.X < 0f && far.velocity.Y > 0f, $"pushed the other way: {far.velocity}");
        Assert.True(near.velocity.Length() > far.velocity.Length() * 1.5f);
        Assert.Equal(Vector3.Zero, outside.velocity);

        Run(e, 0.1f);
        Assert.True(near.transform.position.X > 2.1f);
        Assert.True(near.transform.position.Y > 0.7f);
    }

    /// <summary>
    /// With a force of 10 and a mass of 2, Force gives 10 / 60 / 2 = 0.083, Acceleration leaves out
    /// the mass for 0.167, Impulse leaves out the step for 5, and VelocityChange leaves out both
    /// for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f / 60f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float mass, float expected)
    {
        var e = NewEngine();
        var rb = Crate(new Vector3(0, 50, 0), mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(expected, rb.velocity.X, 4);
        // The velocity already holds the push before this step; stepping must not apply it a
        // second time.
        e.Step(1 / 60.0);
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_ignore_forces_and_gravity()
    {
        var e = NewEngine();
        Ground();
        var rb = Crate(new Vector3(0, 3, 0));
        rb.isKinematic = true;
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Run(e, 1f);
        Assert.Equal(new Vector3(0, 3, 0), rb.transform.position);

        // Driven sideways into a resting crate, it shoves it along.
        var pushed = Crate(new Vector3(2, 0.5f, 0));
        // Set down at ground level with its right face at x = 0.5, one metre short of the other
        // crate, which gets half a second to settle before the push begins.
        rb.transform.position = new Vector3(0, 0.5f, 0);
        Run(e, 0.5f);
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 add up to 3 m, which puts the pusher's right face at x = 3.5. A
            // crate shoved fully clear would have its centre at 4; the limit of 3.8 allows for
            // some overlap.
            rb.transform.position += new Vector3(0.05f, 0, 0);
            e.Step(1 / 60.0);
        }
        Assert.Equal(3f, rb.transform.position.X, 3);
        Assert.True(pushed.transform.position.X > 3.8f, $"pushed crate at {pushed.transform.position}");
    }

    [Fact]
    public void A_dynamic_body_can_be_teleported_and_destroyed()
    {
        var e = NewEngine();
        Ground();
        var rb = Crate(new Vector3(0, 0.5f, 0));
        Run(e, 0.5f);
        // Writing the transform of a simulated body has to move the body itself, or the next step
        // would put the crate back at x = 0. In 0.1 s it then falls only about 0.05 m from y = 4.
        rb.transform.position = new Vector3(5, 4, 0);
        Run(e, 0.1f);
        Assert.InRange(rb.transform.position.X, 4.95f, 5.05f);
        Assert.InRange(rb.transform.position.Y, 3.7f, 4f);

        // Gone from the world: a crate dropped where it was falls through to the ground.
        EngineObject.Destroy(rb.gameObject);
        e.Step(1 / 60.0);
        var second = Crate(new Vector3(5, 4, 0));
        Run(e, 2f);
        Assert.InRange(second.transform.position.Y, 0.45f, 0.55f);
        // The sphere's lowest point is at y = 0.3, clear of the ground, so the second crate is the
        // one thing it may find; a collider left behind by the destroyed crate would break the
        // count.
        Assert.Single(Phys.OverlapSphere(new Vector3(5, 0.5f, 0), 0.2f));
    }

    [Fact]
    public void A_compound_body_keeps_its_child_colliders_in_place_as_it_moves()
    {
        var e = NewEngine();
        Ground();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        // The children are attached after the body exists and are given world positions, so the
        // bed is centred on the root and the wheel hangs 0.3 below it, off to one side.
        Box("Bed", new Vector3(0, 3, 0), new Vector3(2, 0.2f, 1), parent: root.transform);
        var wheel = Sphere("Wheel", new Vector3(0.8f, 2.7f, 0), 0.25f, parent: root.transform);
        var bed = root.transform.GetChild(0).gameObject.GetComponent<BoxCollider>()!;
        Run(e, 3f);
        // One wheel: the cart tips onto the bed's far edge and rests there, nothing through the floor.
        Assert.True(rb.transform.position.Y < 1f);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.InRange(wheel.bounds.min.Y, -0.05f, 0.05f);
        // From a point far below and to the left, the closest point is the bed's lower left edge,
        // the one that should touch the floor once the cart has tipped.
        Assert.InRange(bed.ClosestPoint(new Vector3(-5, -5, 0)).Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Stepping_a_settled_world_allocates_nothing()
    {
        var e = NewEngine();
        Ground();
        for (int i = 0; i < 5; i++) Crate(new Vector3(i * 2f, 1f, 0));
        var k = Crate(new Vector3(0, 3, 5));
        k.isKinematic = true;
        // Lets the dropped crates settle before measuring, so that the first contacts and any
        // growth of buffers are not counted.
        Run(e, 3f);
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // Keeps one body moving in every measured step, at z = 5 and well away from the
                // crates, so the world is not wholly idle.
                k.transform.position += new Vector3(0.01f, 0, 0);
                e.Step(1 / 60.0);
                Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            }
        }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_that_moves_or_grows_on_a_body_is_met_where_it_now_is_and_changing_it_allocates_nothing(bool grow)
    {
        // A kinematic rig with a small shelf beside it; the shelf is then moved (or widened) under a falling crate.
        var e = NewEngine();
        Ground();
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(0, 1, 0);
        rig.AddComponent<Rigidbody>().isKinematic = true;
        Box("Trunk", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: rig.transform);
        var shelf = Box("Shelf", new Vector3(-3, 1, 0), new Vector3(1, 0.2f, 1), parent: rig.transform);
        Run(e, 0.5f);
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (int i = 1; i <= 60; i++)
            {
                // At i = 60 the shelf is 13 wide and spans x = -9.5 to 3.5; in the other case it
                // keeps its size and ends at x = 3.
                if (grow) shelf.size = new Vector3(1 + i * 0.2f, 0.2f, 1);
                else shelf.transform.localPosition = new Vector3(-3 + i * 0.1f, 0, 0);
                e.Step(1 / 60.0);
            }
        }));

        // Each drop point is off the shelf's first place, x = -3.5 to -2.5, but over its last one.
        // The shelf's top is at y = 1.1, so a held crate rests at 1.6; with the old shape still in
        // force it would fall to 0.5.
        var crate = Crate(new Vector3(grow ? -5.5f : 3f, 3f, 0));
        Run(e, 2f);
        Assert.InRange(crate.transform.position.Y, 1.5f, 1.7f);
    }

    [Fact]
    public void A_copy_of_a_body_is_simulated_on_its_own()
    {
        var e = NewEngine();
        Ground();
        var original = Crate(new Vector3(0, 0.5f, 0));
        Run(e, 0.5f);
        Rigidbody copy = null!;
        e.Build(() =>
        {
            // Not yet awake, the copy must not read or steer the original's body.
            copy = EngineObject.Instantiate(original.gameObject).GetComponent<Rigidbody>()!;
            original.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
            Assert.Equal(Vector3.Zero, copy.velocity);
            copy.AddForce(new Vector3(0, 50, 0), ForceMode.VelocityChange);
            Assert.Equal(5f, original.velocity.Y, 3);
            // If the push of 50 survived into the simulation, the copy would still be some 84 m up
            // after two seconds instead of on the ground.
            copy.velocity = Vector3.Zero;
            copy.transform.position = new Vector3(3, 4, 0);
        });
        Run(e, 2f);
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.transform.position.X, 2.9f, 3.1f);
        Assert.InRange(original.transform.position.X, -0.1f, 0.1f);
    }
}
