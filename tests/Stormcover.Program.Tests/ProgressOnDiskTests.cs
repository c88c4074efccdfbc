/*
 * Checks that progress reaches real files in a temporary data directory and is read back from
 * them. Launch builds an engine and has DataSetup attach the directory to it; calling it twice on
 * one directory plays the part of a restart. The other tests run an autoplayed level through
 * Launcher.Run and read prefs.json directly, or offer a path that cannot be a directory. Progress
 * is set and read through static managers, so the restart test must ask for its values after the
 * second launch.
 */
using Stormcover.Engine;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.progress;

/// <summary>The program's wiring: progress lands in the data directory and survives a restart.</summary>
public sealed class ProgressOnDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stormcover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so neither a directory that was never made
        // nor a file still held open fails the test during cleanup.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private GameEngine Launch()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        Assert.True(DataSetup.Apply(e, new LaunchOptions { DataDir = _dir }));
        return e;
    }

    [Fact]
    public void Progress_written_during_a_frame_is_there_after_a_restart()
    {
        var first = Launch();
        new GameObject("Managers").AddComponent<LevelManager>();
        first.Step(1 / 60.0);
        // No save or close is called after these changes: one more frame is all that follows them,
        // and the log line comes after even that.
        CashManager.Cash = 740;
        LevelManager.UnlockNextLevel(0);
        LevelManager.selectedLevel = 5;
        first.Step(1 / 60.0);
        Debug.Log("frame two done");

        var second = Launch();
        Assert.Equal(740, CashManager.Cash);
        Assert.False(LevelManager.isLevelLocked(0));
        Assert.False(LevelManager.isLevelLocked(1));
        Assert.True(LevelManager.isLevelCompleted(0));
        // selectedLevel was set to 5 above but must leave no key behind, unlike the cash and the
        // unlocked levels.
        Assert.False(second.Prefs.HasKey("selectedLevel"));
        Assert.Equal(Path.Combine(_dir, "prefs.json"), second.Prefs.FilePath);
        Assert.Contains("frame two done", File.ReadAllLines(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_bot_win_of_the_first_level_is_on_disk_as_paid_cash_and_the_second_level_open()
    {
        Stormcover.Game.gameplay.GameStatics.Reset();
        var oldOut = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        int code;
        try { code = Launcher.Run(CommandLine.Parse(["--headless", "--autoplay", "--level", "0", "--seed", "3", "--data-dir", _dir])); }
        finally { Console.SetOut(oldOut); }
        Assert.Equal(0, code);
        // The summary line tells what the win paid, so the test need not know the amount: stored
        // cash must be the starting cash plus the captured number.
        var line = System.Text.RegularExpressions.Regex.Match(captured.ToString(), @"level 0: LevelComplete in [\d.]+ s, kills \d+, headshots \d+, cash (\d+), stars 3");
        Assert.True(line.Success, captured.ToString());
        int paid = int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json"))).RootElement.GetProperty("ints");
        Assert.Equal(CashManager.defaultCash + paid, prefs.GetProperty("Cash").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Level1").GetInt32());
        Assert.Equal(1, prefs.GetProperty("LevelCompleted0").GetInt32());
    }

    [Fact]
    public void An_unusable_data_directory_gives_one_line_and_false()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file takes up the path, so no directory can be made or opened there, and the
        // engine must be left with preferences that do not persist.
        string file = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(file, "");
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var oldError = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        bool ok;
        try { ok = DataSetup.Apply(e, new LaunchOptions { DataDir = file }); }
        finally { Console.SetError(oldError); }
        Assert.False(ok);
        string line = Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("stormcover: cannot use the data directory", line);
        Assert.False(e.Prefs.IsPersistent);
    }
}
