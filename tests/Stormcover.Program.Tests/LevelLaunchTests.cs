/*
 * Launches the program through Launcher.Run with parsed command lines, and checks which scene and
 * level come up, which music is made and how a broken level is refused. The level catalog, the
 * selected level and weapon and the console are statics, so the tests prepare that state before a
 * launch and put back what they swapped in a finally block. Each test case gets a fresh data
 * directory, deleted afterwards, and a small frame count. The two refusal tests break level 12 in
 * the same way and expect the same message, once headless and once with no display.
 */
using Stormcover.Game.scene;
using Stormcover.Game.gameplay;
using Stormcover;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.scenes;

public class LevelLaunchTests
{
    [Theory]
    [InlineData(6, "GAMEPLAY_Night")]
    [InlineData(7, "GAMEPLAY_Day")]
    [InlineData(0, "GAMEPLAY_Day")]
    public void Level_flag_opens_the_level_s_gameplay_scene(int level, string scene)
    {
        // Launches in one test run share a process, so statics set by an earlier test would
        // otherwise still be there when this one starts.
        GameStatics.Reset();
        string data = Directory.CreateTempSubdirectory("stormcover-launch-").FullName;
        try
        {
            int code = Launcher.Run(CommandLine.Parse(["--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--weapon", "4", "--frames", "3", "--data-dir", data]));
            Assert.Equal(0, code);
            Assert.Equal(scene, GameEngine.Current.Scenes.ActiveScene.name);
            // Level and weapon are read back from the static managers after the run, which shows
            // that the flags reached the game and did more than pick a scene.
            Assert.Equal(level, LevelManager.selectedLevel);
            Assert.Equal(4, WeaponManager.selectedWeapon);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The first string lists the expected track names, separated by spaces and in sorted order;
    /// the rest of a row is the command line. The row for all levels expects both tracks, the
    /// others one.
    /// </summary>
    [Theory]
    [InlineData("music_day", "--level", "7")]
    [InlineData("music_night", "--level", "6")]
    [InlineData("music_night", "--scene", "GAMEPLAY_Night")]
    [InlineData("music_day")] // the menu
    [InlineData("music_day music_night", "--level", "all", "--autoplay")]
    public void A_launch_makes_at_first_only_the_music_its_first_scene_plays(string made, params string[] args)
    {
        GameStatics.Reset();
        string data = Directory.CreateTempSubdirectory("stormcover-launch-").FullName;
        try
        {
            int code = Launcher.Run(CommandLine.Parse([.. args, "--headless", "--frames", "1", "--data-dir", data]));
            Assert.Contains(code, new[] { ExitCodes.Ok, ExitCodes.LevelNotCompleted }); // one frame does not win a level
            // The launch has waited for its warm-up: the cache holds what it made.
            var music = Directory.GetFiles(Path.Combine(data, SoundCache.FolderName), "music_*.pcm")
                .Select(f => Path.GetFileName(f)[..Path.GetFileName(f).LastIndexOf('-')]).Order();
            // A cache file's name is cut at its last hyphen, so music_day-x.pcm counts as
            // music_day. The names are sorted because Directory.GetFiles promises no order. Whole
            // sequences are compared, so an extra track fails the test just as a missing one does.
            Assert.Equal(made.Split(' '), music);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_broken_level_is_refused_with_one_line_and_a_non_zero_exit()
    {
        var levels = LevelCatalog.Shipped.Levels.Select(l => l.Index == 12 ? l with { LevelDescription = "" } : l);
        // The levels are written out and parsed again, so the empty description is met as it would
        // be in a real file. Catalog is static and stays in force for both launches below, until
        // UseShippedLevels puts the shipped one back.
        GameplayScenes.Catalog = LevelCatalog.Parse(LevelJson.Write(levels), "levels.json");
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        string data = Directory.CreateTempSubdirectory("stormcover-launch-").FullName;
        try
        {
            Assert.NotEqual(0, Launcher.Run(CommandLine.Parse(["--headless", "--level", "12", "--frames", "3", "--data-dir", data])));
            // The good levels still start.
            Assert.Equal(0, Launcher.Run(CommandLine.Parse(["--headless", "--level", "14", "--frames", "3", "--data-dir", data])));
        }
        finally
        {
            Console.SetError(old);
            GameplayScenes.UseShippedLevels();
            Directory.Delete(data, recursive: true);
        }
        // Both launches wrote to the same captured text. Assert.Single with a filter demands
        // exactly one refusal line, so the good launch of level 14 must not add a second.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var refusal = Assert.Single(lines, l => l.StartsWith("stormcover:", StringComparison.Ordinal));
        // The scene that holds the broken level logs what is wrong with it when it is built for another level.
        Assert.Contains(lines, l => l.StartsWith("error: levels.json: level 12: levelDescription", StringComparison.Ordinal));
        Assert.StartsWith("stormcover: level 12 cannot be started: levels.json: level 12: levelDescription: empty", refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_windowed_launch_without_a_display_still_says_the_level_is_broken()
    {
        // A window launch checks its level once the window is up; with no display to open one
        // on, the broken level is still what is reported, with the same code as headless.
        var levels = LevelCatalog.Shipped.Levels.Select(l => l.Index == 12 ? l with { LevelDescription = "" } : l);
        GameplayScenes.Catalog = LevelCatalog.Parse(LevelJson.Write(levels), "levels.json");
        var errors = new StringWriter();
        var old = Console.Error;
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Console.SetError(errors);
        // Setting a variable to null removes it from this process, so the launch is offered
        // neither an X11 nor a Wayland display. The old values were read first and go back in the
        // finally block; one that was unset is null and is simply removed again.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        string data = Directory.CreateTempSubdirectory("stormcover-launch-").FullName;
        int code;
        try
        {
            // Leaving out --headless sends the launch down the window path. The code must still be
            // BadInput, not one that speaks of the display.
            code = Launcher.Run(CommandLine.Parse(["--level", "12", "--frames", "3", "--data-dir", data]));
        }
        finally
        {
            Console.SetError(old);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            GameplayScenes.UseShippedLevels();
            Directory.Delete(data, recursive: true);
        }
        Assert.Equal(ExitCodes.BadInput, code);
        var refusal = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("stormcover:", StringComparison.Ordinal));
        Assert.StartsWith("stormcover: level 12 cannot be started: levels.json: level 12: levelDescription: empty", refusal, StringComparison.Ordinal);
    }
}
