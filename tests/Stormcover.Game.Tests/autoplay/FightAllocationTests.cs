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
        GameStatics.Reset();
        // As the program does at launch, so no first shot makes its sound mid-fight.
        GameSounds.Register();
        await SoundBank.WarmUp();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 5 });
        SceneCatalog.RegisterAll(engine.Scenes);
        // The first play warms every pool and cache; the second is measured.
        using var director = new AutoplayDirector(engine, [level, level], TextWriter.Null, quitWhenDone: true) { TimeLimit = 300f };
        director.Begin();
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
}
