using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.sounds;

namespace Stormcover;

/// <summary>Builds the engine for a launch and runs it headless or in a window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.CheckLevels) return LevelCheckCommand.Run(options.CheckLevelsFile ?? options.LevelsFile);
        if (options.LevelsFile is { } levelsFile && !LevelCheckCommand.TryUse(levelsFile, Console.Error)) return ExitCodes.BadInput;
        // Sounds are made on first use; made now, on worker threads, a gun's first shot costs its frame nothing.
        GameSounds.Register();
        _ = SoundBank.WarmUp();
        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            LogToStandardError = true,
            Platform = options.Headless ? new HeadlessPlatform() : new DesktopPlatform(),
        });
        if (!DataSetup.Apply(engine, options, out int dataProblem)) return dataProblem;
        if (options.Quality is { } q) { engine.QualityLevel = q; engine.QualityPinned = true; }
        Stormcover.Game.settings.PlayerOptions.ApplyAll();
        GameLooks.Register();
        SceneCatalog.RegisterAll(engine.Scenes);
        string first = options.Scene ?? SceneCatalog.StartupScene;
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
        using var bot = LevelLaunch.Director(engine, options);
        if (bot is not null) bot.Begin();
        else engine.Scenes.LoadNow(first);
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
            host.Run(options.Frames ?? long.MaxValue);
            if (stats is not null)
            {
                Console.WriteLine(stats.Summary(bot is null ? "measured" : "fighting"));
                Console.WriteLine(ads.Summary());
            }
            engine.FlushStoreAtExit();
            return bot is null || bot.AllCompleted ? ExitCodes.Ok : ExitCodes.LevelNotCompleted;
        }
        int code = WindowRunner.Run(engine, options, bot is null ? null : _ => bot.BeforeFrame());
        if (options.Stats) Console.WriteLine(ads.Summary());
        engine.FlushStoreAtExit();
        if (code == ExitCodes.Ok && bot is { Done: true, AllCompleted: false }) code = ExitCodes.LevelNotCompleted;
        return code;
    }
}
