/*
 * Checks rays, sphere sweeps and sphere overlaps against small scenes whose distances can be
 * worked out by hand. The engine is not stepped here: objects are made, moved, scaled or hidden
 * and then queried at once, so the queries themselves must take in those changes. NewEngine comes
 * first in a test to give it a world of its own. The Phys alias is needed because the plain name
 * Physics would mean the enclosing test namespace.
 */
using System.Numerics;
using Stormcover.Engine;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;
using Phys = Stormcover.Engine.Physics;

namespace Stormcover.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_through_cover_stops_at_the_cover_and_reaches_the_target_once_the_cover_is_gone()
    {
        var e = NewEngine();
        var cover = Box("Cover", new Vector3(0, 1, -5), new Vector3(2, 2, 0.5f), layer: 8);
        var enemy = Capsule("Enemy", new Vector3(0, 1, -10), 0.4f, 2f, layer: 9);
        var origin = new Vector3(0, 1, 0);
        var dir = new Vector3(0, 0, -1);

        Assert.True(Phys.Raycast(origin, dir, out var hit, 100f));
        Assert.Same(cover, hit.collider);
        // The cover's centre is 5 away and half its depth is 0.25, which puts the near face at
        // 4.75. The normal points back toward the ray's origin.
        Assert.Equal(4.75f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1, -4.75f), hit.point);
        Assert.Equal(new Vector3(0, 0, 1), hit.normal);
        Assert.Same(cover.transform, hit.transform);

        // The cover's layer masked out: the enemy behind it is struck on its near side.
        Assert.True(Phys.Raycast(origin, dir, out hit, 100f, ~LayerMask.GetMask(8)));
        Assert.Same(enemy, hit.collider);
        // The capsule's axis is 10 away and its radius 0.4, so its near side is at 9.6.
        Assert.Equal(9.6f, hit.distance, 3);

        // Too short to reach the cover.
        Assert.False(Phys.Raycast(origin, dir, out _, 4.7f));

        // Hiding the cover must count for the very next ray, with no step in between.
        cover.gameObject.SetActive(false);
        Assert.True(Phys.Raycast(origin, dir, out hit, 100f));
        Assert.Same(enemy, hit.collider);
    }

    /// <summary>
    /// A null name means that the ray should hit nothing, as with a layer that holds no box or an
    /// empty list, which gives a mask without layers. With both layers in the mask, A wins because
    /// it is nearer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 8 }, "A")]
    [InlineData(new[] { 9 }, "B")]
    [InlineData(new[] { 8, 9 }, "A")]
    [InlineData(new[] { 10 }, null)]
    [InlineData(new int[0], null)]
    public void Layer_masks_pick_which_layers_a_ray_sees(int[] layers, string? expected)
    {
        var e = NewEngine();
        Box("A", new Vector3(0, 0, -3), Vector3.One, layer: 8);
        Box("B", new Vector3(0, 0, -6), Vector3.One, layer: 9);
        bool any = Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 50f, LayerMask.GetMask(layers));
        Assert.Equal(expected is not null, any);
        if (expected is not null) Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void Triggers_are_seen_only_when_asked_for()
    {
        var e = NewEngine();
        var zone = Box("Zone", new Vector3(0, 0, -3), Vector3.One);
        zone.isTrigger = true;
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 10f));
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f, hitTriggers: true));
        Assert.Same(zone, hit.collider);
        // Overlap queries leave triggers out by default too, even with the probe centred in the
        // zone.
        Assert.Empty(Phys.OverlapSphere(new Vector3(0, 0, -3), 1f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_ignores_that_collider()
    {
        var e = NewEngine();
        Capsule("Self", Vector3.Zero, 0.5f, 2f);
        var wall = Box("Wall", new Vector3(0, 0, -4), new Vector3(4, 4, 0.2f));
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        // The list form must skip the enclosing capsule as well, which leaves only the wall.
        Assert.Single(Phys.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 10f));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        var e = NewEngine();
        // The boxes and shapes are made out of order, so the nearest-first result cannot come from
        // the order of creation. Aside lies off the ray.
        Box("Far", new Vector3(0, 0, -9), Vector3.One);
        Sphere("Near", new Vector3(0, 0, -3), 0.5f);
        Capsule("Mid", new Vector3(0, 0, -6), 0.5f, 2f);
        Box("Aside", new Vector3(5, 0, -6), Vector3.One);
        var hits = Phys.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 20f);
        Assert.Equal(["Near", "Mid", "Far"], hits.Select(h => h.collider.name));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.distance, 3)));

        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two, so the returned count is the
        // number written, not the number in reach.
        Assert.Equal(2, Phys.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, buffer, 20f));
    }

    [Fact]
    public void Queries_see_a_moved_object_in_the_same_frame_with_its_scale()
    {
        var e = NewEngine();
        var box = Box("Crate", new Vector3(0, 0, -5), Vector3.One);
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 10f));

        box.transform.position = new Vector3(3, 0, -5);
        // The moved crate spans x from 2.5 to 3.5, clear of the ray at x = 0.
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 10f));

        // Scaled up, the moved crate reaches back across the ray.
        box.transform.localScale = new Vector3(8, 1, 1);
        // Eight times as wide, it spans x from -1 to 7. Its depth is unchanged, so the near face
        // is still at 4.5.
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.distance, 3);

        // A parent's move carries its child collider along.
        var parent = new GameObject("Truck");
        var child = Sphere("Wheel", new Vector3(0, 0, -20), 0.5f, parent: parent.transform);
        parent.transform.position = new Vector3(10, 0, 15);
        // The child was placed at z = -20 under a parent at the origin, so moving the parent by
        // (10, 0, 15) takes it to (10, 0, -5).
        Assert.Equal(new Vector3(10, 0, -5), child.bounds.center);
        Assert.True(Phys.Raycast(new Vector3(10, 0, -2), -Vector3.UnitZ, out hit, 10f));
        Assert.Same(child, hit.collider);
    }

    [Fact]
    public void Rotated_and_sideways_shapes_are_hit_exactly()
    {
        var e = NewEngine();
        // A box turned 45 degrees about Y presents its edge: the ray meets it at the corner.
        var box = Box("Diamond", new Vector3(0, 0, -5), new Vector3(1, 1, 1));
        box.transform.rotation = Rotation.Euler(0, 45, 0);
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f));
        // Half the diagonal of a unit square is sqrt(0.5) = 0.707, so the edge is met at about
        // 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 3);

        // A capsule lying along X: its side is struck at its radius, its length reaches past its radius.
        e = NewEngine();
        var log = Capsule("Log", new Vector3(0, 0, -5), 0.5f, 4f);
        log.direction = 0;
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 10f));
        Assert.Equal(4.5f, hit.distance, 3);
        // With a length of 4 and a radius of 0.5, the straight part ends at x = 1.5 and the tip at
        // 2. So 1.6 strikes the rounded end, 2.1 passes it, and 0.6 up is above the radius.
        Assert.True(Phys.Raycast(new Vector3(1.6f, 0, 0), -Vector3.UnitZ, out _, 10f));
        Assert.False(Phys.Raycast(new Vector3(2.1f, 0, 0), -Vector3.UnitZ, out _, 10f));
        Assert.False(Phys.Raycast(new Vector3(0, 0.6f, 0), -Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void OverlapSphere_returns_every_collider_of_a_body_in_reach_and_none_outside()
    {
        var e = NewEngine();
        var body = new GameObject("Soldier");
        body.transform.position = new Vector3(2, 0, 0);
        body.AddComponent<Rigidbody>().isKinematic = true;
        var torso = body.AddComponent<CapsuleCollider>();
        var head = Sphere("Head", new Vector3(2, 1.2f, 0), 0.25f, parent: body.transform);
        var arm = Box("Arm", new Vector3(2.6f, 0.5f, 0), new Vector3(0.2f, 0.8f, 0.2f), parent: body.transform);
        var far = Box("FarCrate", new Vector3(12, 0, 0), Vector3.One);

        var found = Phys.OverlapSphere(Vector3.Zero, 5f);
        Assert.Equal(3, found.Length);
        Assert.Contains(torso, found);
        Assert.Contains(head, found);
        Assert.Contains(arm, found);
        Assert.DoesNotContain(far, found);
        // Head and arm sit on child objects, yet they report the Rigidbody of the parent that
        // carries them.
        Assert.All(found, c => Assert.Same(body.GetComponent<Rigidbody>(), c.attachedRigidbody));

        var buffer = new Collider[8];
        // The buffer has room to spare, so the count tells how many of its slots hold results.
        Assert.Equal(3, Phys.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
    }

    [Theory]
    // A unit box at (2, 0, 0): its near face is 1.5 from the origin.
    [InlineData(0f, 0f, 1.49f, false)]
    [InlineData(0f, 0f, 1.51f, true)]
    // From (0, -1, -1) the nearest point is the corner (1.5, -0.5, -0.5), sqrt(2.75) = 1.658 away.
    [InlineData(-1f, -1f, 1.65f, false)]
    [InlineData(-1f, -1f, 1.67f, true)]
    // The probe's centre inside the box.
    [InlineData(0f, 0f, 0f, false)]
    public void OverlapSphere_measures_to_the_nearest_point_of_a_box(float y, float z, float radius, bool touches)
    {
        var e = NewEngine();
        var box = Box("Crate", new Vector3(2, 0, 0), Vector3.One);
        Assert.Equal(touches, Phys.OverlapSphere(new Vector3(0, y, z), radius).Contains(box));
        // This probe lies inside the box, 0.3 from the nearest face, with a radius of only 0.01.
        // It shows that a shape is found from within, without its surface being touched.
        Assert.Single(Phys.OverlapSphere(new Vector3(2.2f, 0.1f, 0), 0.01f));
    }

    [Fact]
    public void OverlapSphere_on_a_turned_box_misses_inside_its_bounds()
    {
        var e = NewEngine();
        // Turned 45 degrees, a unit box's bounds reach 0.707 out, its faces only 0.5; the corner
        // of the bounds is empty space.
        var box = Box("Diamond", Vector3.Zero, Vector3.One);
        box.transform.rotation = Rotation.Euler(0, 45, 0);
        var corner = new Vector3(0.7f, 0, 0.7f);
        Assert.True(box.bounds.Contains(new Vector3(0.69f, 0, 0.69f)));
        // The turned box covers |x| + |z| up to 0.707. The probe at (0.7, 0.7) is (1.4 - 0.707) /
        // sqrt(2) = 0.49 from its face, beyond the radius of 0.2.
        Assert.Empty(Phys.OverlapSphere(corner, 0.2f));
        // On the X axis 0.7 is just within the tip at 0.707, so even a small probe finds the box.
        Assert.Single(Phys.OverlapSphere(new Vector3(0.7f, 0, 0), 0.05f));
    }

    [Fact]
    public void SphereCast_meets_shapes_at_the_swept_radius()
    {
        var e = NewEngine();
        Box("Wall", new Vector3(0, 0, -5), new Vector3(4, 4, 1));
        Assert.True(Phys.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out var hit, 10f));
        // The distance is how far the sphere's centre travels: the face is at 4.5 and the radius
        // 0.5, so it stops at 4. The hit point lies on the face itself.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-4.5f, hit.point.Z, 3);

        // Passing the box's edge: the sphere grazes it where a ray would miss.
        Assert.False(Phys.Raycast(new Vector3(2.3f, 0, 0), -Vector3.UnitZ, out _, 10f));
        Assert.True(Phys.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, -Vector3.UnitZ, out hit, 10f));
        // The path runs 0.3 outside the wall's edge at x = 2. At contact the centre is sqrt(0.25 -
        // 0.09) = 0.4 short of the face, so the distance is 4.1.
        Assert.Equal(4.5f - MathF.Sqrt(0.25f - 0.09f), hit.distance, 3);
    }
}
