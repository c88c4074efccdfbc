using Stormcover.Game.scene;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.sounds;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace LogicBench;

/// <summary>Traces the measured frames (see <see cref="LevelFights.FightingStep"/>) and reports on them.</summary>
public interface IFrameProfiler : IDisposable
{
    void Start();
    void Stop();
    void Report(TextWriter output);

    /// <summary>A measured step that took <see cref="LevelFights.SlowStepMs"/> or more, in Stopwatch ticks.</summary>
    void SlowStep(long start, long end);
}

/// <summary>
/// The game logic of a real level, headless: the bot fights through it while every engine step
/// is timed and its allocations counted. Only the frames of a level under way count (from its
/// start to its outcome); the first plays warm up the JIT and every pool, and are not counted.
/// </summary>
public static class LevelFights
{
    public const double Step = 1.0 / 60.0;

    /// <summary>Steps at least this long are reported apart by the profiler.</summary>
    public const double SlowStepMs = 1.0;

    public sealed record Figures(int Level, int Frames, double MedianMs, double P99Ms, double MaxMs, double StepBytesPerFrame,
        double BotBytesPerFrame, int Gen0, int Gen1, int Gen2, IReadOnlyList<LevelResult> Results);

    public static int Run(Options options, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        IFrameProfiler? profiler = null;
        if (options.Allocations || options.Cpu)
        {
#if PROFILER
            profiler = new SampleProfiler(options.Allocations, options.Cpu);
#else
            Console.Error.WriteLine("LogicBench: --alloc and --cpu need the profiler build: dotnet run -c Release -p:Profiler=true --project bench/LogicBench -- ...");
            return 2;
#endif
        }
        var all = new List<Figures>();
        bool completed = true;
        try
        {
            foreach (int level in options.Levels)
            {
                var f = Measure(level, options.Plays, options.Seed, options.WarmUpSeconds, profiler);
                all.Add(f);
                output.WriteLine(Line(f));
                foreach (var r in f.Results.Where(r => !r.completed)) output.WriteLine("  not completed: " + r);
                completed &= f.Results.All(r => r.completed);
            }
            profiler?.Stop();
            var measured = all.Where(f => f.Frames > 0).ToList();
            if (measured.Count > 0)
            {
                var busiest = measured.MaxBy(f => f.MedianMs)!;
                double average = measured.Sum(f => f.StepBytesPerFrame * f.Frames) / measured.Sum(f => f.Frames);
                output.WriteLine(string.Create(ci,
                    $"busiest: level {busiest.Level}, step ms median {busiest.MedianMs:F3} p99 {busiest.P99Ms:F3}, {busiest.StepBytesPerFrame:F0} bytes per frame; every level: {average:F0} bytes per frame on average"));
            }
            profiler?.Report(output);
        }
        finally
        {
            profiler?.Dispose();
        }
        return completed ? 0 : 1;
    }

    public static string Line(Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"level {f.Level,2}: {f.Frames,5} fighting frames, step ms median {f.MedianMs:F3} p99 {f.P99Ms:F3} max {f.MaxMs:F2}, {f.StepBytesPerFrame,5:F0} bytes per frame (the bot's own {f.BotBytesPerFrame:F0}), collections gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}  ({(f.Results.Count > 0 ? f.Results[^1].ToString() : "no play measured")})");

    // The JIT is warm for every level once the process has run long enough.
    private static readonly long ProcessStarted = Stopwatch.GetTimestamp();

    /// <summary>
    /// Warm-up plays of the level, at least one and until the process has run for
    /// <paramref name="warmUpSeconds"/> (the JIT tiers up in the background meanwhile), then
    /// <paramref name="plays"/> measured plays in the same engine. A negative warm-up measures from
    /// the very first play: the cold start a player's first level of a session has.
    /// </summary>
    public static Figures Measure(int level, int plays, int seed, double warmUpSeconds, IFrameProfiler? profiler)
    {
        ForgetLastEngine();
        // As the program does at launch, so no first shot synthesises its sound mid-fight.
        GameSounds.Register();
        var sounds = SoundBank.WarmUp();
        if (warmUpSeconds >= 0) sounds.Wait();
        var engine = new GameEngine(new EngineOptions { Seed = seed, Platform = new HeadlessPlatform() });
        GameLooks.Register();
        SceneCatalog.RegisterAll(engine.Scenes);
        AudioSystem.Of(engine).SetBackend(null);
        const int MostWarmUpPlays = 100_000;
        var levels = Enumerable.Repeat(level, MostWarmUpPlays + plays).ToArray();
        using var director = new AutoplayDirector(engine, levels, TextWriter.Null, quitWhenDone: true);
        director.Begin();

        var times = new List<double>(plays * 4096);
        long stepBytes = 0, botBytes = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        bool measuring = false;
        int warmUpPlays = MostWarmUpPlays;
        long ticksPerSecond = Stopwatch.Frequency;
        long frames = 0;
        // A level that never ends is cut off by the director's own time limit; this is the backstop.
        long limit = (long)((MostWarmUpPlays + plays) * (director.TimeLimit + 60) / Step);
        while (!engine.QuitRequested && frames++ < limit && director.Results.Count < warmUpPlays + plays)
        {
            if (!measuring && (warmUpSeconds < 0 || (director.Results.Count >= 1 && Stopwatch.GetElapsedTime(ProcessStarted).TotalSeconds >= warmUpSeconds)))
            {
                measuring = true;
                warmUpPlays = director.Results.Count;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                profiler?.Start();
            }
            int loads = engine.Scenes.LoadCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            director.BeforeFrame();
            // The director may record the outcome and load the next play instead of letting the bot play.
            bool fighting = measuring && director.Fighting && engine.Scenes.LoadCount == loads;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            if (fighting) FightingStep(engine);
            else OtherStep(engine);
            long t1 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (!fighting || engine.Scenes.LoadCount != loads) continue;
            double ms = (t1 - t0) * 1000.0 / ticksPerSecond;
            times.Add(ms);
            if (ms >= SlowStepMs) profiler?.SlowStep(t0, t1);
            botBytes += a1 - a0;
            stepBytes += a2 - a1;
            gen0 += GC.CollectionCount(0) - c0;
            gen1 += GC.CollectionCount(1) - c1;
            gen2 += GC.CollectionCount(2) - c2;
        }
        var results = director.Results.Skip(warmUpPlays).ToList();
        var sorted = times.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return new Figures(level, n, Percentile(sorted, 0.5), Percentile(sorted, 0.99), n == 0 ? 0 : sorted[^1],
            n == 0 ? 0 : stepBytes / (double)n, n == 0 ? 0 : botBytes / (double)n, gen0, gen1, gen2, results);
    }

    // Two frames of call stack that tell the profiler which steps count.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void FightingStep(GameEngine engine) => engine.Step(Step);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void OtherStep(GameEngine engine) => engine.Step(Step);

    /// <summary>The game's singletons point at the last engine's objects until a scene sets them anew.</summary>
    private static void ForgetLastEngine() => GameStatics.Reset();

    private static double Percentile(double[] sorted, double p)
        => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
