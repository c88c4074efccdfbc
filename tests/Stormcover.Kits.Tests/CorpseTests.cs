/*
 * Checks that a dead character's body comes to rest at the height where it died, with or without a
 * floor under it, and that its physics then sleeps. Each test builds an enemy in a fresh KitWorld,
 * kills it through its Motor, and only then fetches the Rigidbody to push it. Time passes in 60 Hz
 * frames stepped by the test, so frame counts stand for fixed spans of simulated time.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.Tests;

public class CorpseTests
{
    /// <summary>
    /// Floorless puts no collider under the body, so the corpse has only the height it died at to
    /// come to rest on.
    /// </summary>
    public enum Ground { Floorless, Floor }

    /// <summary>An enemy with a body volume standing at <paramref name="feet"/>, on a floor slab or on nothing.</summary>
    private static Motor Enemy(KitWorld w, Ground ground, Vector3 feet)
    {
        var (m, _) = w.Character("rifleman", player: false);
        w.engine.Build(() =>
        {
            if (ground == Ground.Floor)
            {
                var floor = new GameObject("Floor").AddComponent<BoxCollider>();
                floor.size = new Vector3(20f, 1f, 20f);
                // The slab is 1 m thick and centred half a metre under the feet, so its top face
                // lies exactly at foot height: feet at 1.5 put the centre at 1.0 and the top at
                // 1.5.
                floor.transform.position = feet - new Vector3(0f, 0.5f, 0f);
            }
            m.transform.position = feet;
            var cap = m.gameObject.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f;
            cap.height = 1.8f;
            cap.center = new Vector3(0f, 0.9f, 0f);
            m.bodyCollider = cap;
        });
        w.Step();
        return m;
    }

    [Theory]
    // ground, the body's push when it falls (m/s), how far it may slide along the ground
    [InlineData(Ground.Floorless, 0f, 0f, 0.05f)]
    [InlineData(Ground.Floorless, 3f, 0f, 2.5f)]
    [InlineData(Ground.Floorless, 1.5f, 4f, 4f)]
    [InlineData(Ground.Floor, 0f, 0f, 0.05f)]
    [InlineData(Ground.Floor, 1.5f, 4f, 4f)]
    public void A_corpse_comes_to_rest_at_its_ground_height_and_sleeps(Ground ground, float sideways, float upwards, float slide)
    {
        using var w = new KitWorld();
        var feet = new Vector3(2f, 1.5f, -1f);
        var m = Enemy(w, ground, feet);
        m.Die();
        var rb = m.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(sideways, upwards, 0f);
        float highest = feet.Y;
        // 240 frames are 4 s. The height is checked on each of them, because a corpse that sank
        // and was lifted back would pass a check of the end state alone.
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            highest = MathF.Max(highest, m.transform.position.Y);
            // It never sinks below where it fell, floor or none.
            Assert.True(m.transform.position.Y > feet.Y - 0.03f, $"sank to {m.transform.position} on frame {i}");
        }
        if (upwards > 0f) Assert.True(highest > feet.Y + 0.3f, $"a throw upwards only reached {highest}");
        var p = m.transform.position;
        Assert.True(rb.IsSleeping(), $"still awake at {p}, moving at {rb.velocity}");
        Assert.InRange(p.Y, feet.Y - 0.03f, feet.Y + 0.03f);
        // The push is along positive X, so the lower bound only allows a little jitter backwards,
        // while the upper bound is the row's slide limit.
        Assert.InRange(p.X - feet.X, -0.05f, slide);

        // Asleep, it stays where it lies.
        w.Step(30);
        Assert.True(rb.IsSleeping());
        Assert.Equal(p, m.transform.position);
    }

    [Fact]
    public void A_sleeping_corpse_on_a_floorless_level_is_thrown_again_by_a_push_and_lies_down_again()
    {
        using var w = new KitWorld();
        var feet = new Vector3(0f, 0.5f, 0f);
        var m = Enemy(w, Ground.Floorless, feet);
        m.Die();
        var rb = m.GetComponent<Rigidbody>()!;
        w.Step(120);
        Assert.True(rb.IsSleeping());

        // VelocityChange sets the speed regardless of mass. At 5 m/s, 10 frames would cover about
        // 0.83 m without gravity, so the 0.3 m asked for below leaves room for the fall.
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        w.Step(10);
        Assert.True(m.transform.position.Y > feet.Y + 0.3f, $"not thrown: {m.transform.position}");
        w.Step(240);
        Assert.True(rb.IsSleeping());
        Assert.InRange(m.transform.position.Y, feet.Y - 0.03f, feet.Y + 0.03f);
    }
}
