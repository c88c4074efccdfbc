using System.Numerics;
using Stormcover.Engine;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;

namespace Stormcover.Engine.Tests.Physics;

/// <summary>
/// Static entries that are done with, and bodies reserved ahead, are parked and handed to the next
/// body or static made: nothing of their last use (contacts, settings, shapes) may show in it.
/// </summary>
public class ParkedBodyTests
{
    public enum LastUse { Reserved, ThrownSpinningBall, KinematicPusher, TableACrateRestedOn, VolumeThatBecameABody, BouncyVolumeOnARig }

    /// <summary>Gives the world one parked entry from a use of the given kind.</summary>
    private static void UseAndPark(GameEngine e, LastUse use)
    {
        var world = PhysicsWorld.Of(e);
        Run(e, 0.1f);
        int spare = world.SpareBodies;
        switch (use)
        {
            case LastUse.Reserved:
                world.ReserveBodies(1);
                break;
            case LastUse.ThrownSpinningBall:
                {
                    var ball = Sphere("Ball", new Vector3(8, 1, 8), 0.4f).gameObject.AddComponent<Rigidbody>();
                    ball.velocity = new Vector3(-3, 4, 1);
                    ball.angularVelocity = new Vector3(5, -7, 2);
                    ball.bounciness = 1f;
                    ball.friction = 0f;
                    ball.drag = 3f;
                    Run(e, 0.4f);
                    EngineObject.Destroy(ball.gameObject);
                    break;
                }
            case LastUse.KinematicPusher:
                {
                    var pusher = Box("Pusher", new Vector3(8, 0.5f, -8), Vector3.One).gameObject.AddComponent<Rigidbody>();
                    pusher.isKinematic = true;
                    pusher.freezeRotation = true;
                    // Bouncy and slippery: the slab that gets its entry next must be neither.
                    pusher.bounciness = 1f;
                    pusher.friction = 0f;
                    var pushed = Box("Pushed", new Vector3(9.2f, 0.5f, -8), Vector3.One).gameObject.AddComponent<Rigidbody>();
                    for (int i = 0; i < 20; i++)
                    {
                        pusher.transform.position += new Vector3(0.05f, 0, 0);
                        e.Step(1 / 60.0);
                    }
                    EngineObject.Destroy(pusher.gameObject);
                    Run(e, 0.1f);
                    EngineObject.Destroy(pushed.gameObject);
                    Run(e, 0.1f);
                    spare++;
                    break;
                }
            case LastUse.TableACrateRestedOn:
                {
                    // A table with a crate asleep on it (a contact), then the crate and the table go.
                    var table = Box("Table", new Vector3(-8, 0.5f, -8), new Vector3(1.5f, 1, 1.5f));
                    var crate = Box("Crate", new Vector3(-8, 1.5f, -8), Vector3.One).gameObject.AddComponent<Rigidbody>();
                    crate.friction = 2f;
                    Run(e, 1f);
                    EngineObject.Destroy(crate.gameObject);
                    EngineObject.Destroy(table.gameObject);
                    spare++;
                    break;
                }
            case LastUse.VolumeThatBecameABody:
                {
                    // A soldier's volume that falls as a body: its own static entry is left over.
                    var volume = Capsule("Volume", new Vector3(8, 0.9f, 8), 0.3f, 1.8f);
                    Run(e, 0.1f);
                    volume.gameObject.AddComponent<Rigidbody>().velocity = new Vector3(2, 3, 0);
                    break;
                }
            default:
                {
                    // A solid sphere on a kinematic rig (a body itself), moved about, then taken off it.
                    var rig = new GameObject("Rig");
                    var rb = rig.AddComponent<Rigidbody>();
                    rb.isKinematic = true;
                    rb.bounciness = 1f;
                    var ball = Sphere("Ball", new Vector3(8, 0.5f, -8), 0.5f);
                    Run(e, 0.1f);
                    ball.transform.SetParent(rig.transform);
                    Run(e, 0.1f);
                    ball.transform.SetParent(null);
                    Run(e, 0.1f);
                    EngineObject.Destroy(ball.gameObject);
                    break;
                }
        }
        Run(e, 0.2f);
        Assert.Equal(spare + 1, world.SpareBodies);
    }

    /// <summary>Where a crate dropped onto a slab falls, bounces and rests, frame by frame, and whether it sleeps.</summary>
    private static (List<Vector3> path, List<bool> grounded, bool asleep) Drop(GameEngine e, bool slabIsNew)
    {
        var slab = Box("Slab", new Vector3(0, 0.25f, 0), new Vector3(3, 0.5f, 3));
        var crate = Box("Crate", new Vector3(0.3f, 3, 0), Vector3.One).gameObject.AddComponent<Rigidbody>();
        crate.mass = 2f;
        var path = new List<Vector3>();
        var grounded = new List<bool>();
        for (int i = 0; i < 90; i++)
        {
            e.Step(1 / 60.0);
            path.Add(crate.transform.position);
            grounded.Add(crate.isGrounded);
        }
        Assert.True(slabIsNew || slab.IsAlive());
        return (path, grounded, crate.IsSleeping());
    }

    [Theory]
    [InlineData(LastUse.Reserved)]
    [InlineData(LastUse.ThrownSpinningBall)]
    [InlineData(LastUse.KinematicPusher)]
    [InlineData(LastUse.TableACrateRestedOn)]
    [InlineData(LastUse.VolumeThatBecameABody)]
    [InlineData(LastUse.BouncyVolumeOnARig)]
    public void A_parked_body_comes_back_clean_as_the_next_body_or_static(LastUse use)
    {
        // The same drop in a world that never parked anything.
        var fresh = NewEngine();
        Ground();
        Run(fresh, 0.1f);
        var expected = Drop(fresh, slabIsNew: true);
        Assert.True(expected.asleep);

        // The slab (a static) takes the parked entry; the crate gets a new one or the next parked.
        var e = NewEngine();
        Ground();
        UseAndPark(e, use);
        int spare = PhysicsWorld.Of(e).SpareBodies;
        var reused = Drop(e, slabIsNew: false);
        Assert.Equal(spare - Math.Min(spare, 2), PhysicsWorld.Of(e).SpareBodies);
        // The order bodies were made in may move the last digits of the solver's sums.
        for (int i = 0; i < expected.path.Count; i++)
            Assert.True(Vector3.Distance(expected.path[i], reused.path[i]) < 2e-3f, $"frame {i}: {reused.path[i]}, fresh {expected.path[i]}");
        Assert.Equal(expected.grounded, reused.grounded);
        Assert.Equal(expected.asleep, reused.asleep);
    }

    [Theory]
    [InlineData(LastUse.Reserved)]
    [InlineData(LastUse.ThrownSpinningBall)]
    [InlineData(LastUse.KinematicPusher)]
    [InlineData(LastUse.TableACrateRestedOn)]
    [InlineData(LastUse.VolumeThatBecameABody)]
    [InlineData(LastUse.BouncyVolumeOnARig)]
    public void A_body_made_on_a_parked_entry_starts_still_and_untouched(LastUse use)
    {
        var e = NewEngine();
        Ground();
        UseAndPark(e, use);
        // Made in mid-air, far from where the last use was: no velocity, spin or contact of it.
        int spare = PhysicsWorld.Of(e).SpareBodies;
        var box = Box("Box", new Vector3(0, 5, 0), Vector3.One).gameObject.AddComponent<Rigidbody>();
        e.Step(1 / 60.0);
        Assert.Equal(spare - 1, PhysicsWorld.Of(e).SpareBodies);
        Assert.False(box.isGrounded);
        Assert.Equal(0f, box.velocity.X);
        Assert.Equal(0f, box.velocity.Z);
        Assert.Equal(Vector3.Zero, box.angularVelocity);
        Assert.InRange(box.velocity.Y, -9.81f / 60f - 1e-3f, 0f);
        Assert.Equal(Quaternion.Identity, box.transform.rotation);
    }

    [Fact]
    public void A_body_made_as_a_static_goes_falls_and_lands_like_any_other()
    {
        // The static's entry is parked in the very step the body needs one.
        var e = NewEngine();
        Ground();
        var post = Box("Post", new Vector3(5, 0.5f, 5), Vector3.One);
        Run(e, 0.2f);
        EngineObject.Destroy(post.gameObject);
        var crate = Box("Crate", new Vector3(0, 3, 0), Vector3.One).gameObject.AddComponent<Rigidbody>();
        Run(e, 0.25f);
        Assert.True(crate.transform.position.Y < 2.8f, $"still at {crate.transform.position}");
        Run(e, 2f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(crate.IsSleeping());
    }
}
