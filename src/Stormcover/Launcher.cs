using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.sounds;
using Stormcover.Game.content.gameplay;
using Stormcover.Autoplay;
using Stormcover.Kits.adnetworks;

namespace Stormcover;

/// <summary>Builds the engine for a launch and runs it headless or in a window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options) => Run(options, null);

    private static Task _soundWarmUp = Task.CompletedTask;

    /// <summary>
    /// Nothing will play a sound: once the warm-up is done its samples are let go of (each is
    /// made again if read), then the start's garbage is given back.
    /// </summary>
    internal static void Silent()
    {
        if (_soundWarmUp.IsCompleted) SoundBank.ReleaseSamples();
        else StartupTrim.After(_soundWarmUp.ContinueWith(_ => SoundBank.ReleaseSamples(), TaskScheduler.Default));
        _ = StartupTrim.Run();
    }

    /// <summary>A launch; with <paramref name="playback"/> it plays that recording instead of any bot or player.</summary>
    internal static int Run(LaunchOptions options, Stormcover.Monkey.Replay? playback)
    {
        try
        {
            return Launch(options, playback);
        }
        finally
        {
            SettleSoundCache();
        }
    }

    /// <summary>
    /// A launch is over only when nothing of it still writes into the data directory: a short run
    /// can end while the sound warm-up is still filling the cache there.
    /// </summary>
    private static void SettleSoundCache()
    {
        try { _soundWarmUp.Wait(TimeSpan.FromSeconds(20)); }
        catch (AggregateException) { } // a failed warm-up was reported where it failed; nothing is left to write
        SoundBank.Shared.UseCache(null);
    }

    private static int Launch(LaunchOptions options, Stormcover.Monkey.Replay? playback)
    {
        if (options.Replay is not null && playback is null) return RunLaunch.Replay(options, Run);
        options = RunLaunch.Settle(options);
        if (options.CheckLevels) return LevelCheckCommand.Run(options.CheckLevelsFile ?? options.LevelsFile);
        if (options.LevelsFile is { } levelsFile && !LevelCheckCommand.TryUse(levelsFile, Console.Error)) return ExitCodes.BadInput;
        // The level file is read and checked on a worker while the sounds and the engine are set up.
        StartupTrim.After(Task.Run(() => GameplayScenes.Catalog.LevelCount));
        // Sounds are made on first use; made now, on worker threads, a gun's first shot costs its frame nothing.
        GameSounds.Register();
        // Sounds made by an earlier launch of this build are read back from the data directory.
        if (DataDirectory.TryPrepare(options.DataDir, out string dataDir, out _))
            SoundBank.Shared.UseCache(new SoundCache(Path.Combine(dataDir, SoundCache.FolderName)));
        // A long loop made afresh (a first launch, or the other music on first play) leaves tens
        // of MiB of working buffers behind: they are given back at once, not carried all session.
        SoundBank.Shared.AfterLongSynthesis = StartupTrim.Collect;
        // Only the music the first scene plays is made now; the other waits for a scene that plays it.
        _soundWarmUp = SoundBank.WarmUp(name => FirstMusic(options, name));
        StartupTrim.After(_soundWarmUp);
        LaunchTimeline.Mark("sounds");
        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            LogToStandardError = true,
            Platform = options.Headless ? new HeadlessPlatform() : new DesktopPlatform(),
        });
        var startFiles = RunLaunch.SnapshotData(options);
        if (!DataSetup.Apply(engine, options, out int dataProblem)) return dataProblem;
        if (options.Quality is { } q) { engine.QualityLevel = q; engine.QualityPinned = true; }
        Stormcover.Game.settings.PlayerOptions.ApplyAll();
        GameLooks.Register();
        if (!options.Headless) StartupTrim.After(Stormcover.Engine.UI.SpriteLibrary.WarmUp());
        // The warm-ups' garbage is given back as soon as they are done, on a worker, most often
        // while the window is still opening: left to the window's own trim it sits on top of the
        // window and the GL and makes the launch's peak.
        _ = StartupTrim.Run();
        SceneCatalog.RegisterAll(engine.Scenes);
        string first = options.Scene ?? SceneCatalog.StartupScene;
        if (options.Level is null && !SceneExists(engine, first)) return ExitCodes.BadInput;
        // A flag clash is said before any window opens (the check of the levels themselves waits for the file).
        if (options.Level is not null && options.Scene is not null && !LevelLaunch.Prepare(options, out _, out string clash))
        {
            Console.Error.WriteLine($"stormcover: {clash}");
            return ExitCodes.BadInput;
        }
        LaunchTimeline.Mark("engine");
        if (!options.Headless) return RunInWindow(engine, options, playback, startFiles, first);
        if (Start(engine, options, playback, startFiles, first) is not { } start) return ExitCodes.BadInput;
        var (ads, run) = (start.Ads, start.Run);
        using var bot = start.Bot;
        Action? botFrame = bot is null ? null : bot.BeforeFrame;
        const double step = Started.Step;
        AudioSystem.Of(engine).SetBackend(null);
        Silent();
        // Nothing draws them here.
        ParticleSystem.Of(engine).Enabled = false;
        var host = new HeadlessHost(engine) { BeforeFrame = bot is null ? null : bot.BeforeFrame };
        var stats = options.Stats ? new HeadlessStats() : null;
        if (stats is not null)
        {
            // Each frame's step is measured between two calls; the bot's own thinking is left out.
            bool started = false;
            host.BeforeFrame = () =>
            {
                if (started) stats.EndStep(bot is null || bot.Fighting);
                bot?.BeforeFrame();
                stats.BeginStep();
                started = true;
            };
        }
        var wall = System.Diagnostics.Stopwatch.StartNew();
        long firstFrame = engine.TimeState.FrameCount;
        if (run is not null) RunLaunch.RunHeadless(engine, run, botFrame, options.Frames ?? long.MaxValue, step);
        else host.Run(options.Frames ?? long.MaxValue);
        long ran = engine.TimeState.FrameCount - firstFrame;
        if (stats is not null)
        {
            Console.WriteLine(stats.Summary(bot is null ? "measured" : "fighting"));
            Console.WriteLine(HeadlessStats.Speed(ran, host.StepSeconds, wall.Elapsed.TotalSeconds));
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"memory: peak {LaunchTimeline.PeakMemoryMiB():F0} MiB"));
            Console.WriteLine(ads.Summary());
        }
        int result = bot is null || bot.AllCompleted ? ExitCodes.Ok : ExitCodes.LevelNotCompleted;
        if (run is not null) result = RunLaunch.Finish(engine, options, run, result);
        engine.FlushStoreAtExit();
        return result;
    }

    /// <summary>
    /// A windowed launch opens its window first: the level file's check runs on a worker in the
    /// meantime, and the level is prepared and its scene built once the window and shaders are up.
    /// </summary>
    private static int RunInWindow(GameEngine engine, LaunchOptions options, Stormcover.Monkey.Replay? playback, List<(string, byte[])> startFiles, string first)
    {
        Started? start = null;
        try
        {
            // Without a display no window opens, and a level that cannot start stays the error reported.
            if (!Stormcover.Engine.Raylib.WindowHost.DisplayAvailable() && (start = Start(engine, options, playback, startFiles, first)) is null)
                return ExitCodes.BadInput;
            int code = WindowRunner.Run(engine, options, e => start?.WindowStep?.Invoke(e),
                opened: () => start is not null || (start = Start(engine, options, playback, startFiles, first)) is not null ? null : ExitCodes.BadInput);
            if (start is null) return code;
            if (start.Run is { } run) code = RunLaunch.Finish(engine, options, run, code);
            if (options.Stats) Console.WriteLine(start.Ads.Summary());
            engine.FlushStoreAtExit();
            if (code == ExitCodes.Ok && start.Bot is { Done: true, AllCompleted: false }) code = ExitCodes.LevelNotCompleted;
            return code;
        }
        finally
        {
            start?.Bot?.Dispose();
        }
    }

    /// <summary>What a launch has once its first scene is loaded.</summary>
    private sealed record Started(AdNetworks Ads, AutoplayDirector? Bot, Stormcover.Monkey.MonkeyRun? Run)
    {
        public const double Step = 1.0 / 60.0;

        /// <summary>What runs before each windowed frame: the recording, the bot, or nothing.</summary>
        public Action<GameEngine>? WindowStep { get; } = Run is not null ? RunLaunch.WindowHook(Run, Bot is null ? null : Bot.BeforeFrame)
            : Bot is null ? null : _ => Bot.BeforeFrame();
    }

    /// <summary>Readies the level (waiting for the level file's check) and loads the first scene; null after printing why it cannot.</summary>
    private static Started? Start(GameEngine engine, LaunchOptions options, Stormcover.Monkey.Replay? playback, List<(string, byte[])> startFiles, string first)
    {
        if (options.Level is not null)
        {
            // Only a launch into a level waits for the check; the menus read the levels when they show them.
            _ = GameplayScenes.Catalog;
            LaunchTimeline.Mark("level check");
            if (!LevelLaunch.Prepare(options, out first, out string why))
            {
                Console.Error.WriteLine($"stormcover: {why}");
                return null;
            }
            if (!SceneExists(engine, first)) return null;
        }
        if (options.Weapon is { } weapon) Stormcover.Game.progress.WeaponManager.selectedWeapon = weapon;
        Stormcover.Game.content.dev.RangeScene.ScriptedFight = options.Autoplay && first == Stormcover.Game.content.dev.RangeScene.Name;
        var ads = AdLaunch.Install(engine, options);
        AdLaunch.CreateWithoutStartup(first);
        var bot = playback is null ? LevelLaunch.Director(engine, options) : null;
        if (bot is not null) bot.Begin();
        else engine.Scenes.LoadNow(first);
        var run = RunLaunch.Attach(engine, options, playback, startFiles, Started.Step);
        LaunchTimeline.Mark("scene");
        return new Started(ads, bot, run);
    }

    /// <summary>Whether <paramref name="music"/> is what the launch's first scene plays (every one for --level all).</summary>
    internal static bool FirstMusic(LaunchOptions options, string music)
    {
        if (options.Level == -1) return true;
        bool night;
        try
        {
            // A level launch asks the level file (read on a worker meanwhile) which map it is on.
            night = options.Level is { } level ? GameplayScenes.SceneFor(level) == GameplayScenes.Night : options.Scene == GameplayScenes.Night;
        }
        catch (Exception) { night = false; } // a broken file is reported by the launch itself
        return music == GameSounds.MusicOf(night);
    }

    private static bool SceneExists(GameEngine engine, string scene)
    {
        if (engine.Scenes.IsRegistered(scene)) return true;
        Console.Error.WriteLine($"stormcover: there is no scene '{scene}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames.Order())})");
        return false;
    }
}
