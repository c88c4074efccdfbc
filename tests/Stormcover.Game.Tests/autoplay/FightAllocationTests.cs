using Stormcover.Game.scene;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.sounds;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.autoplay;

public class FightAllocationTests
{
    // Bounds well above what a fight allocates now (about 200 and 30 bytes a frame) and well below
    // what rebuilding the physics shapes of animated bodies and boxing enumerators did (900 and 210).
    [Theory]
    [InlineData(8, 512)]  // the busiest level: a crowd of animated enemies that all die within seconds
    [InlineData(19, 128)] // the longest: every wave, its runs and the sight routines of each arrival
    public async Task A_fought_level_allocates_almost_nothing_per_frame_once_warm(int level, double mostBytesPerFrame)
    {
        // The first play warms every pool and cache; the second is measured.
        await WarmSounds();
        var (engine, director) = Plays(level, 2);
        using var _ = director;
        long bytes = 0, frames = 0;
        for (long i = 0; i < 2 * 300 * 60 && !director.Done; i++)
        {
            int loads = engine.Scenes.LoadCount;
            director.BeforeFrame();
            bool measured = director.Results.Count == 1 && director.Fighting && engine.Scenes.LoadCount == loads;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1.0 / 60.0);
            if (!measured || engine.Scenes.LoadCount != loads) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }

        Assert.Equal(2, director.Results.Count(r => r.completed));
        Assert.True(frames > 300, $"only {frames} frames of fighting were measured");
        double perFrame = bytes / (double)frames;
        Assert.True(perFrame < mostBytesPerFrame, $"{perFrame:F0} bytes allocated per frame of fighting over {frames} frames");
    }

    // A wave switched on mid-fight was made with the level, inactive: its arrival must not make its
    // soldiers' parts then (their corpses and spare bodies), nor grow the lists that hold what is
    // drawn (the draw's own arrays are sized from the renderer room the level's build reserved).
    // Making the corpses at the soldiers' first Start cost a warm arrival 6-8 KB; what is left is
    // well under 1 KB (the run to the next cover).
    [Theory]
    [InlineData(7)]  // a later wave of snipers among the lamps
    [InlineData(19)] // the most waves
    public async Task A_wave_arriving_mid_fight_allocates_little_and_fits_the_renderer_room(int level)
    {
        const long MostBytesPerArrival = 2 * 1024;
        await WarmSounds();
        var (engine, director) = Plays(level, 2);
        using var _ = director;
        var physics = PhysicsWorld.Of(engine);
        var registry = RenderRegistry.Of(engine);
        var arrivals = new List<long>();
        int mostRenderers = 0, laterWaves = 0;
        GameObject? shown = null;
        int framesLeft = 0;
        for (long i = 0; i < 2 * 300 * 60 && !director.Done; i++)
        {
            director.BeforeFrame();
            bool warm = director.Results.Count == 1 && director.Fighting;
            long solverBefore = physics.SolverBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1.0 / 60.0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverBytes - solverBefore);
            mostRenderers = Math.Max(mostRenderers, registry.Renderers.Count);
            Assert.True(registry.Renderers.Count <= registry.RendererCapacity,
                $"{registry.Renderers.Count} renderers on, room reserved for {registry.RendererCapacity}");
            if (framesLeft > 0)
            {
                arrivals[^1] += allocated;
                framesLeft--;
            }
            if (!warm || LevelController.instance is not { } lc || !lc.IsAlive() || GameManager.instance?.currentLevel is not { } current) continue;
            var waves = current.waves;
            laterWaves = waves.Length - 1;
            if (lc.waveCount <= 0 || lc.waveCount >= waves.Length) continue;
            var wave = waves[lc.waveCount].waveObject;
            if (!wave.activeSelf || ReferenceEquals(wave, shown)) continue;
            // The frame it was switched on in, and the two after (Starts, physics taking its volumes in).
            shown = wave;
            arrivals.Add(allocated);
            framesLeft = 2;
        }

        Assert.Equal(2, director.Results.Count(r => r.completed));
        Assert.True(laterWaves > 0);
        Assert.Equal(laterWaves, arrivals.Count);
        Assert.True(mostRenderers > 0);
        Assert.True(arrivals.Max() < MostBytesPerArrival, $"arrivals allocated {string.Join(", ", arrivals)} bytes");
    }

    // A kill, a wave change, a run to cover or its end, and a collider switched on or off change what
    // the scene holds (a corpse and its loose body, the next wave's routines, a delayed camera call);
    // the frame of it and the one after, where physics takes a new body in, are events, and a decided
    // level is no longer a fight. Every other frame of a warm fight must allocate nothing on the main
    // thread. The physics library's own contact storage grows inside its step where we cannot reach
    // it: those bytes are counted apart and left out.
    private const int FramesAfterEvent = 2;

    [Theory]
    [InlineData(7)]  // a night level: lamps, rain and a long firefight from cover
    [InlineData(19)] // every wave, its runs and the enemies' arrivals
    public async Task A_warm_fight_allocates_nothing_between_its_kills_waves_and_arrivals(int level)
    {
        // The first play warms every pool and cache; each of the next three is a run, and the least
        // of them counts, so a one-off of the runtime on a loaded machine is not taken for the game's.
        const int Runs = 3;
        await WarmSounds();
        var (engine, director) = Plays(level, 1 + Runs);
        using var _ = director;
        var bytes = new long[Runs + 1];
        var frames = new long[Runs + 1];
        (int kills, int wave, bool running, int colliders) seen = default;
        var physics = PhysicsWorld.Of(engine);
        int sinceEvent = FramesAfterEvent;
        for (long i = 0; i < (Runs + 1) * 300 * 60 && !director.Done; i++)
        {
            int loads = engine.Scenes.LoadCount;
            director.BeforeFrame();
            int play = director.Results.Count;
            bool measured = play >= 1 && director.Fighting && engine.Scenes.LoadCount == loads;
            long solverBefore = physics.SolverBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1.0 / 60.0);
            long solver = physics.SolverBytes - solverBefore;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - solver;
            if (!measured || engine.Scenes.LoadCount != loads || LevelController.instance is not { } lc || !lc.IsAlive()) continue;
            if (lc.levelOver) continue;
            var run = GameManager.instance?.player.GetComponent<MovePlayerScript>();
            var now = (lc.killCount, lc.waveCount, run is { enabled: true }, physics.Colliders.Count);
            if (now != seen) { seen = now; sinceEvent = 0; }
            else if (sinceEvent < FramesAfterEvent) sinceEvent++;
            if (sinceEvent < FramesAfterEvent) continue;
            bytes[play] += allocated;
            frames[play]++;
        }

        Assert.Equal(Runs + 1, director.Results.Count(r => r.completed));
        long least = long.MaxValue;
        for (int r = 1; r <= Runs; r++)
        {
            Assert.True(frames[r] > 300, $"run {r}: only {frames[r]} frames between events were measured");
            least = Math.Min(least, bytes[r]);
        }
        Assert.True(least == 0, $"{least} bytes allocated over the least of {Runs} warm fights ({string.Join(", ", frames[1..])} frames)");
    }

    /// <summary>Clean game statics and every sound made, as the program does at launch, so no first shot makes its sound mid-fight.</summary>
    private static async Task WarmSounds()
    {
        GameStatics.Reset();
        GameSounds.Register();
        await SoundBank.WarmUp();
    }

    /// <summary>
    /// An engine whose bot plays <paramref name="level"/> <paramref name="plays"/> times in a row, begun.
    /// Made on the thread that then steps it (an engine belongs to its thread).
    /// </summary>
    private static (GameEngine engine, AutoplayDirector director) Plays(int level, int plays)
    {
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 5 });
        SceneCatalog.RegisterAll(engine.Scenes);
        var director = new AutoplayDirector(engine, Enumerable.Repeat(level, plays).ToArray(), TextWriter.Null, quitWhenDone: true) { TimeLimit = 300f };
        director.Begin();
        return (engine, director);
    }
}
