/*
 * Sets off an explosionForce among simple box targets and reads the damage, push, sound and
 * lifetime that follow. The blast happens in the first step after the component is built, so
 * targets must exist before Explode is called, and Explode makes that step itself. Each test has
 * its own engine, whose seed decides the random choice of sound.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;

namespace Stormcover.Game.Tests.weapons;

public class ExplosionForceTests
{
    /// <summary>Counts the "Damage" messages that reach an object.</summary>
    private sealed class DamageLog : Component
    {
        public readonly List<float> hits = new();
        /// <summary>
        /// Reached by its name through a message, so renaming it would leave the list empty.
        /// </summary>
        public void Damage(float amount) => hits.Add(amount);
    }

    /// <summary>
    /// The clips are told apart by reference, so their silent samples don't matter.
    /// </summary>
    private static readonly AudioClip ClipA = new("a", new float[100], 44100);
    private static readonly AudioClip ClipB = new("b", new float[100], 44100);
    private static readonly AudioClip ClipC = new("c", new float[100], 44100);

    private static GameEngine NewEngine(int seed = 1) => new(new EngineOptions { RethrowExceptions = true, Seed = seed });

    private static explosionForce Explode(GameEngine e, Vector3 at, params AudioClip[] sounds)
    {
        // Filled in by the Build callback, which has to run before the method can return it.
        explosionForce f = null!;
        e.Build(() =>
        {
            var go = new GameObject("Explosion");
            go.transform.position = at;
            // Keeps the source from starting a sound by itself, so a voice found later comes from
            // the blast.
            go.AddComponent<AudioSource>().playOnAwake = false;
            f = go.AddComponent<explosionForce>();
            f.explodeSounds = sounds.Length > 0 ? sounds.ToList() : [ClipA, ClipB];
            f.damage = 150f;
            f.radius = 5f;
        });
        e.Step(1 / 60.0);
        return f;
    }

    /// <summary>
    /// The position is set after parenting and is in world space, so limbs are placed independently
    /// of their parent. The box reaches 0.25 from its centre on each axis.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        return go;
    }

    [Fact]
    public void A_target_of_several_colliders_takes_full_damage_once_per_collider_whatever_the_distance()
    {
        var e = NewEngine();
        DamageLog near = null!, far = null!;
        e.Build(() =>
        {
            var a = Box("near", new Vector3(0.5f, 0, 0));
            near = a.AddComponent<DamageLog>();
            Box("near-arm", new Vector3(1f, 0, 0), a.transform);
            Box("near-leg", new Vector3(0.5f, -0.6f, 0), a.transform);
            var b = Box("far", new Vector3(4.6f, 0, 0));
            far = b.AddComponent<DamageLog>();
            Box("outside", new Vector3(9f, 0, 0)).AddComponent<DamageLog>();
        });
        Explode(e, Vector3.Zero);
        // The arm and the leg have no log of their own, so their damage arrives at the parent:
        // three colliders, three hits of 150.
        Assert.Equal([150f, 150f, 150f], near.hits);
        // The centre lies 4.6 from the blast, just inside the radius of 5, and still gets the full
        // 150, so damage does not fall off with distance.
        Assert.Equal([150f], far.hits);
    }

    [Fact]
    public void Bodies_are_pushed_away_and_colliders_without_a_body_are_only_damaged()
    {
        var e = NewEngine();
        Rigidbody body = null!;
        DamageLog wall = null!, crate = null!;
        e.Build(() =>
        {
            var c = Box("crate", new Vector3(2f, 0, 0));
            body = c.AddComponent<Rigidbody>();
            // Without gravity, upward speed can only come from the blast.
            body.useGravity = false;
            crate = c.AddComponent<DamageLog>();
            var w = Box("wall", new Vector3(-2f, 0, 0));
            wall = w.AddComponent<DamageLog>();
        });
        var wallBefore = wall.transform.position;
        Explode(e, Vector3.Zero);
        // Gives the physics another frame to turn the push into velocity.
        e.Step(1 / 60.0);
        Assert.True(body.velocity.X > 0f, $"pushed away from the blast, got {body.velocity}");
        Assert.True(body.velocity.Y > 0f, "the upward modifier lifts it");
        Assert.Equal([150f], crate.hits);
        Assert.Equal([150f], wall.hits);
        Assert.Equal(wallBefore, wall.transform.position);
    }

    /// <summary>
    /// The pick leaves out slot 0, so with two clips slot 1 is the sole choice under any seed. The
    /// played clip then changes places with slot 0, turning A, B into B, A.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_two_sounds_the_second_always_plays_and_takes_the_first_slot(int seed)
    {
        var e = NewEngine(seed);
        var f = Explode(e, Vector3.Zero, ClipA, ClipB);
        var voices = AudioSystem.Of(e).Voices.ToArray();
        Assert.Contains(voices, v => v.OneShot && v.Clip == ClipB);
        Assert.DoesNotContain(voices, v => v.Clip == ClipA);
        Assert.Equal([ClipB, ClipA], f.explodeSounds);
    }

    [Fact]
    public void The_first_sound_is_never_picked_and_the_played_one_moves_to_slot_zero()
    {
        for (int seed = 0; seed < 12; seed++)
        {
            var e = NewEngine(seed);
            var f = Explode(e, Vector3.Zero, ClipA, ClipB, ClipC);
            // Single also fails when the blast plays no one-shot sound or more than one.
            var played = AudioSystem.Of(e).Voices.ToArray().Single(v => v.OneShot).Clip;
            Assert.NotSame(ClipA, played);
            Assert.Same(played, f.explodeSounds[0]);
            // Slot 0 is exchanged and not overwritten, so the clip that was passed over stays in
            // the list for a later pick.
            Assert.Contains(ClipA, f.explodeSounds);
        }
    }

    [Fact]
    public void The_object_turns_to_its_rotation_and_is_gone_after_its_wait()
    {
        var e = NewEngine();
        explosionForce f = null!;
        e.Build(() =>
        {
            var go = new GameObject("Explosion");
            go.AddComponent<AudioSource>();
            f = go.AddComponent<explosionForce>();
            f.explodeSounds = [ClipA, ClipB];
            f.myrotation = new Vector3(0, 90, 0);
            f.waitTime = 1f;
        });
        e.Step(0.25);
        Assert.True(Rotation.Angle(f.transform.rotation, Rotation.Euler(0, 90, 0)) < 0.01f);
        // These three steps bring the total to 1.0 second and the object is still there; the fifth
        // step, at 1.25, removes it. That fits a wait of 1 second that begins in the first step,
        // at 0.25.
        for (int i = 0; i < 3; i++) e.Step(0.25);
        Assert.True(f.gameObject.IsAlive());
        e.Step(0.25);
        Assert.False(f.gameObject.IsAlive());
    }
}
