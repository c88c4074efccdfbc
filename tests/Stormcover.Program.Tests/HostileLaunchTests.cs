/*
 * Runs Program.Main in this process with a command line's arguments, and checks the exit code, the
 * error lines and what was left on disk. Run catches the errors, and ModFile writes a level file
 * with one level altered. A launch with --levels can replace the process-wide
 * GameplayScenes.Catalog, so Dispose puts the shipped levels back for the next test.
 */
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.Tests.program;

/// <summary>Launches a hostile user tries: a modder's level file, a second game on one data directory.</summary>
public sealed class HostileLaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stormcover-hostile-").FullName;

    public HostileLaunchTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameplayScenes.UseShippedLevels();
        Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string[] Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetError(old); }
        // Empty lines and lines starting with "Audio:" are dropped, so the exact comparisons below
        // do not depend on what is reported about sound.
        return (code, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("Audio:", StringComparison.Ordinal)).ToArray());
    }

    private string ModFile(Func<LevelDefinition, LevelDefinition> change)
    {
        string path = Path.Combine(_dir, "mod.json");
        // The whole catalogue is written with only level 3 passed through change, so the rest of
        // the file matches the shipped levels.
        File.WriteAllText(path, LevelJson.Write(LevelCatalog.Shipped.Levels.Select(l => l.Index == 3 ? change(l) : l)));
        return path;
    }

    [Fact]
    public void A_modders_file_is_played_in_place_of_the_shipped_one()
    {
        string mod = ModFile(l => l with { LevelDescription = "HOLD THE BRIDGE AT ALL COSTS." });
        string data = Path.Combine(_dir, "data");

        var (code, errors) = Run("--headless", "--level", "3", "--frames", "3", "--levels", mod, "--data-dir", data);

        Assert.True(code == 0, string.Join(Environment.NewLine, errors));
        // Catalog.File holds the bare name, without the directory.
        Assert.Equal("mod.json", GameplayScenes.Catalog.File);
        Assert.Equal("HOLD THE BRIDGE AT ALL COSTS.", GameplayScenes.Catalog.Find(3)!.LevelDescription);
        // The game's own file is left as it was.
        Assert.NotEqual("HOLD THE BRIDGE AT ALL COSTS.", LevelCatalog.Load(LevelCatalog.DefaultPath).Find(3)!.LevelDescription);
    }

    [Fact]
    public void A_modders_file_with_faults_is_refused_with_the_checkers_lines()
    {
        string mod = ModFile(l => l with { Cash = -5, TimeInSecondsRequired = 0, LevelType = LevelType.time_based });

        var (code, errors) = Run("--headless", "--level", "0", "--frames", "3", "--levels", mod, "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(2, code);
        // Both faults must show up in one run, in this order, and the last line counts them.
        Assert.Equal(
            [
                "mod.json: level 3: cash: -5 is outside 0..100000",
                "mod.json: level 3: timeInSeconds_required: 0 but a time_based level needs a positive time limit",
                $"stormcover: the level file '{mod}' is refused (2 faults above); the game's own levels are untouched",
            ],
            errors);
        Assert.Same(LevelCatalog.Shipped, GameplayScenes.Catalog);
        // The file is refused before the data directory is made.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void A_second_game_on_one_data_directory_says_so_and_leaves_it_alone()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The other game, as another process would hold it.
        var other = DataDirectoryLock.TryTake(data, out _, out _);
        Assert.NotNull(other);
        try
        {
            var (code, errors) = Run("--headless", "--frames", "3", "--data-dir", data);

            Assert.Equal(5, code);
            Assert.Equal($"stormcover: the data directory '{data}' is in use by another Stormcover; close that one, or give this one a directory of its own with --data-dir DIR", Assert.Single(errors));
            // A refused launch must write neither file, as the directory is in the hands of the
            // lock's holder.
            Assert.False(File.Exists(Path.Combine(data, PreferenceStore.FileName)));
            Assert.False(File.Exists(Path.Combine(data, "log.txt")));
        }
        finally
        {
            // The lock has to be released before the last launch, which then succeeds on the same
            // directory.
            other.Dispose();
        }
        Assert.Equal(0, Run("--headless", "--frames", "3", "--data-dir", data).Code);
        // An ordinary launch does write log.txt, so its absence above means something.
        Assert.True(File.Exists(Path.Combine(data, "log.txt")));
    }
}
