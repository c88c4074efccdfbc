using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.sounds;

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
        if (options.Replay is not null && playback is null) return RunLaunch.Replay(options, Run);
        options = RunLaunch.Settle(options);
        if (options.CheckLevels) return LevelCheckCommand.Run(options.CheckLevelsFile ?? options.LevelsFile);
        if (options.LevelsFile is { } levelsFile && !LevelCheckCommand.TryUse(levelsFile, Console.Error)) return ExitCodes.BadInput;
        // The level file is read and checked on a worker while the sounds and the engine are set up.
        var levels = Task.Run(() => Stormcover.Game.content.gameplay.GameplayScenes.Catalog.LevelCount);
        // Sounds are made on first use; made now, on worker threads, a gun's first shot costs its frame nothing.
        GameSounds.Register();
        _soundWarmUp = SoundBank.WarmUp();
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
        SceneCatalog.RegisterAll(engine.Scenes);
        string first = options.Scene ?? SceneCatalog.StartupScene;
        levels.Wait();
        if (options.Level is not null)
        {
            if (!LevelLaunch.Prepare(options, out first, out string why))
            {
                Console.Error.WriteLine($"stormcover: {why}");
                return ExitCodes.BadInput;
            }
        }
        if (!engine.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"stormcover: there is no scene '{first}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames.Order())})");
            return ExitCodes.BadInput;
        }
        if (options.Weapon is { } weapon) Stormcover.Game.progress.WeaponManager.selectedWeapon = weapon;
        Stormcover.Game.content.dev.RangeScene.ScriptedFight = options.Autoplay && first == Stormcover.Game.content.dev.RangeScene.Name;
        var ads = AdLaunch.Install(engine, options);
        AdLaunch.CreateWithoutStartup(first);
        using var bot = playback is null ? LevelLaunch.Director(engine, options) : null;
        if (bot is not null) bot.Begin();
        else engine.Scenes.LoadNow(first);
        const double step = 1.0 / 60.0;
        var run = RunLaunch.Attach(engine, options, playback, startFiles, step);
        Action? botFrame = bot is null ? null : bot.BeforeFrame;
        LaunchTimeline.Mark("engine and scene");
        if (options.Headless)
        {
            AudioSystem.Of(engine).SetBackend(null);
            Silent();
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
        int code = WindowRunner.Run(engine, options, run is not null ? RunLaunch.WindowHook(run, botFrame) : bot is null ? null : _ => bot.BeforeFrame());
        if (run is not null) code = RunLaunch.Finish(engine, options, run, code);
        if (options.Stats) Console.WriteLine(ads.Summary());
        engine.FlushStoreAtExit();
        if (code == ExitCodes.Ok && bot is { Done: true, AllCompleted: false }) code = ExitCodes.LevelNotCompleted;
        return code;
    }
}
