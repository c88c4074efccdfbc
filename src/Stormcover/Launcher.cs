using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.sounds;

namespace Stormcover;

/// <summary>Builds the engine for a launch and runs it headless or in a window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.CheckLevels) return LevelCheckCommand.Run(options.CheckLevelsFile);
        // The level file is read and checked on a worker while the sounds and the engine are set up.
        var levels = Task.Run(() => Stormcover.Game.content.gameplay.GameplayScenes.Catalog.LevelCount);
        // Sounds are made on first use; made now, on worker threads, a gun's first shot costs its frame nothing.
        GameSounds.Register();
        _ = SoundBank.WarmUp();
        LaunchTimeline.Mark("sounds");
        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            LogToStandardError = true,
            Platform = options.Headless ? new HeadlessPlatform() : new DesktopPlatform(),
        });
        if (!DataSetup.Apply(engine, options)) return 2;
        if (options.Quality is { } q) engine.QualityLevel = q;
        GameLooks.Register();
        if (!options.Headless) _ = Stormcover.Engine.UI.SpriteLibrary.WarmUp();
        SceneCatalog.RegisterAll(engine.Scenes);
        string first = options.Scene ?? SceneCatalog.StartupScene;
        levels.Wait();
        if (options.Level is not null)
        {
            if (!LevelLaunch.Prepare(options, out first, out string why))
            {
                Console.Error.WriteLine($"stormcover: {why}");
                return 2;
            }
        }
        if (!engine.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"stormcover: there is no scene '{first}' (scenes: {string.Join(", ", engine.Scenes.RegisteredNames.Order())})");
            return 2;
        }
        if (options.Weapon is { } weapon) Stormcover.Game.progress.WeaponManager.selectedWeapon = weapon;
        Stormcover.Game.content.dev.RangeScene.ScriptedFight = options.Autoplay && first == Stormcover.Game.content.dev.RangeScene.Name;
        using var bot = LevelLaunch.Director(engine, options);
        if (bot is not null) bot.Begin();
        else engine.Scenes.LoadNow(first);
        LaunchTimeline.Mark("engine and scene");
        if (options.Headless)
        {
            AudioSystem.Of(engine).SetBackend(null);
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
            long ran = host.Run(options.Frames ?? long.MaxValue);
            if (stats is not null)
            {
                Console.WriteLine(stats.Summary(bot is null ? "measured" : "fighting"));
                Console.WriteLine(HeadlessStats.Speed(ran, host.StepSeconds, wall.Elapsed.TotalSeconds));
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"memory: peak {LaunchTimeline.PeakMemoryMiB():F0} MiB"));
            }
            engine.FlushStoreAtExit();
            return bot is null || bot.AllCompleted ? 0 : 1;
        }
        int code = WindowRunner.Run(engine, options, bot is null ? null : _ => bot.BeforeFrame());
        engine.FlushStoreAtExit();
        if (code == 0 && bot is { Done: true, AllCompleted: false }) code = 1;
        return code;
    }
}
