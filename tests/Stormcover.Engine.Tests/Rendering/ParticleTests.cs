/*
 * Steps a GameEngine by hand and compares what its ParticleSystem holds before and after. Make
 * builds an engine with a given seed and quality level and hands it back with its particle system.
 * Effects.Spawn and Effects.Tracer take no engine argument, so a test finishes its effect calls
 * for one engine before it builds the next one. Steps are 1/60 second, which makes 60 steps one
 * second of game time. Nothing is drawn; the checks read Count, Particles and Flashes.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Rendering;

public class ParticleTests
{
    private static (GameEngine Engine, ParticleSystem Particles) Make(int seed, int quality)
    {
        var e = new GameEngine(new EngineOptions { Seed = seed, RethrowExceptions = true }) { QualityLevel = quality };
        return (e, ParticleSystem.Of(e));
    }

    private static void Script(GameEngine e)
    {
        // The two batches lie 20 steps apart and 10 more steps follow, so the final snapshot can
        // mix particles of different ages. The whole script runs for 30 steps, half a second.
        Effects.Spawn(EffectKind.Explosion, new Vector3(1, 0, 2), Vector3.UnitY);
        Effects.Spawn(EffectKind.HitSparks, new Vector3(0, 1, 0), Vector3.UnitX);
        Effects.Tracer(Vector3.Zero, new Vector3(0, 0, -20));
        for (int i = 0; i < 20; i++) e.Step(1 / 60.0);
        Effects.Spawn(EffectKind.BloodPuff, new Vector3(0, 1.5f, 0), -Vector3.UnitZ);
        Effects.Spawn(EffectKind.Dust, Vector3.Zero, Vector3.UnitX);
        Effects.Spawn(EffectKind.MuzzleFlash, new Vector3(0, 1.4f, 0), -Vector3.UnitZ);
        for (int i = 0; i < 10; i++) e.Step(1 / 60.0);
    }

    [Fact]
    public void Same_seed_same_particles()
    {
        var (e1, p1) = Make(77, 3);
        Script(e1);
        var (e2, p2) = Make(77, 3);
        Script(e2);
        // Without this check two empty arrays would compare equal and the test would prove
        // nothing.
        Assert.True(p1.Count > 0);
        Assert.Equal(p1.Particles.ToArray(), p2.Particles.ToArray());

        // A different seed must give a different result, or a system that ignored the seed would
        // pass the check above.
        var (e3, p3) = Make(78, 3);
        Script(e3);
        Assert.NotEqual(p1.Particles.ToArray(), p3.Particles.ToArray());
    }

    [Fact]
    public void Counts_follow_the_quality_level()
    {
        int CountAt(int q)
        {
            // Every call builds a new engine with seed 5 and counts before any step, so neither
            // leftovers nor ageing can affect the comparison; only the quality differs.
            var (e, p) = Make(5, q);
            Effects.Spawn(EffectKind.Explosion, Vector3.Zero, Vector3.UnitY);
            _ = e;
            return p.Count;
        }
        int low = CountAt(0), mid = CountAt(2), high = CountAt(5);
        Assert.True(low < mid && mid < high, $"{low} {mid} {high}");
    }

    [Fact]
    public void Effects_do_not_draw_from_the_game_random_numbers()
    {
        var (e1, _) = Make(9, 5);
        Effects.Spawn(EffectKind.Explosion, Vector3.Zero, Vector3.UnitY);
        // Both engines start from seed 9, but only the first one spawned an explosion. If effects
        // drew from e.Random, the first engine would be further along its sequence and the next
        // draw would differ.
        var (e2, _) = Make(9, 0);
        Assert.Equal(e2.Random.Range(0, 1_000_000), e1.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Particles_age_out_and_the_scene_unload_clears_them()
    {
        var (e, p) = Make(1, 3);
        e.Scenes.Register("a", static () => { });
        Effects.Spawn(EffectKind.HitSparks, Vector3.Zero, Vector3.UnitY);
        Assert.NotEqual(0, p.Count);
        // 120 steps are two seconds, by which time all the sparks must be gone.
        for (int i = 0; i < 120; i++) e.Step(1 / 60.0);
        Assert.Equal(0, p.Count);

        Effects.Spawn(EffectKind.Explosion, Vector3.Zero, Vector3.UnitY);
        // An explosion also makes flashes, which are held apart from the particles, so the unload
        // has to empty both.
        Assert.NotEqual(0, p.Flashes.Length);
        e.Scenes.LoadNow("a");
        Assert.Equal(0, p.Count);
        Assert.Equal(0, p.Flashes.Length);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        var (e, p) = Make(1, 3);
        Effects.Spawn(EffectKind.Dust, Vector3.Zero, Vector3.UnitX);
        e.TimeState.TimeScale = 0f;
        // ToArray copies, so the later comparison is against the state before the step and not
        // against the live data.
        var before = p.Particles.ToArray();
        e.Step(1 / 60.0);
        Assert.Equal(before, p.Particles.ToArray());
    }

    [Fact]
    public void Rain_follows_its_object_and_splashes_on_the_ground()
    {
        var (e, p) = Make(3, 3);
        var go = new GameObject("rain");
        var rain = go.AddComponent<RainArea>();
        rain.size = new Vector3(4, 6, 4);
        rain.intensity = 1f;
        go.transform.position = new Vector3(100, 0, 0);
        for (int i = 0; i < 30; i++) e.Step(1 / 60.0);
        // Guards the loop below, which would pass without checking anything if there were no
        // particles.
        Assert.True(p.Count > 100);
        foreach (var q in p.Particles)
            Assert.InRange(q.position.X, 97f, 103f);

        go.transform.position = new Vector3(-100, 0, 0);
        // One second is long enough for the drops made near X = 100 to disappear, so each
        // remaining particle must be near the new place.
        for (int i = 0; i < 60; i++) e.Step(1 / 60.0);
        bool splashed = false;
        foreach (var q in p.Particles)
        {
            Assert.True(q.position.X < 0f, "old drops have landed, new ones fall at the new place");
            // A splash is recognised as a Puff particle within 0.1 of height zero, which tells it
            // from drops still falling.
            if (q.look == ParticleLook.Puff && MathF.Abs(q.position.Y) < 0.1f) splashed = true;
        }
        Assert.True(splashed);

        rain.enabled = false;
        // Disabling the rain stops new drops but does not remove those in the air; two seconds let
        // them run out.
        for (int i = 0; i < 120; i++) e.Step(1 / 60.0);
        Assert.Equal(0, p.Count);
    }

    [Fact]
    public void Emitters_make_more_particles_at_higher_quality()
    {
        int After(int q)
        {
            var (e, p) = Make(4, q);
            var em = new GameObject("smoke").AddComponent<ParticleEmitter>();
            em.rate = 30f;
            for (int i = 0; i < 60; i++) e.Step(1 / 60.0);
            return p.Count;
        }
        Assert.True(After(0) < After(5));
    }

    [Fact]
    public void Switched_off_nothing_is_made_or_moved_and_switched_on_it_carries_on_alike()
    {
        // Effects, a flash, rain and an emitter all running while the system is off.
        static (GameEngine, ParticleSystem) Scene()
        {
            // Used twice with the same seed and quality, so that the time spent switched off is
            // the only difference between the two scenes.
            var (e, p) = Make(9, 3);
            var rain = new GameObject("rain").AddComponent<RainArea>();
            rain.size = new Vector3(4, 6, 4);
            rain.intensity = 1f;
            new GameObject("smoke").AddComponent<ParticleEmitter>().rate = 30f;
            return (e, p);
        }
        var (off, p) = Scene();
        p.Enabled = false;
        Script(off);
        // Direct calls must be dropped too, not only those that come through Effects.
        p.Flash(Vector3.Zero, Color.white, 1f, 5f, 1f);
        p.Emit(new Particle { life = 1f });
        Assert.Equal(0, p.Count);
        Assert.Equal(0, p.Flashes.Length);

        // Back on, it is as if it had just started: the same as a system that was never off.
        p.Enabled = true;
        var (on, q) = Scene();
        for (int i = 0; i < 30; i++)
        {
            off.Step(1 / 60.0);
            on.Step(1 / 60.0);
        }
        Assert.True(p.Count > 100);
        // The first engine has run 30 steps more than the second, all of them while off. Equal
        // counts show that rain and smoke saved up no backlog in that time.
        Assert.Equal(q.Count, p.Count);
    }
}
