/*
 * Checks how the data directory is chosen, prepared and locked. Resolve only works out a path from
 * the flag, an environment lookup and the home directory, all passed in, so the tests need not
 * change the real environment. TryPrepare then creates the directory or explains in one line why
 * it can't, and DataDirectoryLock keeps a second user out of it. Tests that touch the disk work
 * inside a TempDir.
 */
namespace Stormcover.Engine.Tests.Storage;

public class DataDirectoryTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// Rows run from the strongest setting to the weakest: flag, own variable, XDG_DATA_HOME, home
    /// directory. The first two are used as given, while the XDG path gets "stormcover" appended. A
    /// relative XDG path is skipped rather than resolved, so "relative/xdg" falls through to the
    /// home directory.
    /// </summary>
    [Theory]
    [InlineData("/x/flag", "/x/own", "/x/xdg", "/x/flag")]
    [InlineData(null, "/x/own", "/x/xdg", "/x/own")]
    [InlineData(null, "", "/x/xdg", "/x/xdg/stormcover")]
    [InlineData(null, null, "/x/xdg", "/x/xdg/stormcover")]
    [InlineData(null, null, "relative/xdg", "/home/ann/.local/share/stormcover")]
    [InlineData(null, null, "", "/home/ann/.local/share/stormcover")]
    [InlineData(null, null, null, "/home/ann/.local/share/stormcover")]
    public void The_first_setting_that_names_a_place_wins(string? flag, string? own, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the table is written in Unix paths
        var env = new Dictionary<string, string?> { [DataDirectory.EnvironmentVariable] = own, ["XDG_DATA_HOME"] = xdg };
        string? path = DataDirectory.Resolve(flag, k => env.GetValueOrDefault(k), Home, out string? problem);
        Assert.Null(problem);
        Assert.Equal(expected, path);
    }

    [Fact]
    public void A_relative_flag_is_taken_from_the_working_directory()
    {
        // The flag wins over Home even when it is relative.
        string? path = DataDirectory.Resolve("saves", _ => null, Home, out _);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), path);
    }

    [Theory]
    [InlineData("", "/home/ann", "empty path")]
    [InlineData(null, null, "no home directory")]
    [InlineData(null, "", "no home directory")]
    public void Nothing_usable_gives_a_reason(string? flag, string? home, string reason)
    {
        // An empty flag is an error although a usable home directory is given; it does not fall
        // through to the next setting.
        Assert.Null(DataDirectory.Resolve(flag, _ => null, home, out string? problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Preparing_creates_the_directory_and_leaves_nothing_behind()
    {
        using var dir = new TempDir();
        string target = Path.Combine(dir.Path, "a", "b");
        // Neither "a" nor "b" exists yet, so missing parents have to be created as well.
        Assert.True(DataDirectory.TryPrepare(target, out string path, out string error), error);
        Assert.Equal(target, path);
        Assert.True(Directory.Exists(target));
        // Anything written to try out the directory must have been removed again.
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    [Fact]
    public void A_file_in_the_way_gives_one_line_that_says_what_to_do()
    {
        using var dir = new TempDir();
        string file = dir.File("taken");
        File.WriteAllText(file, "x");
        // Covers both ways a file can block: it is the target itself, or it stands where a parent
        // directory would have to be.
        foreach (string target in new[] { file, Path.Combine(file, "inner") })
        {
            Assert.False(DataDirectory.TryPrepare(target, out _, out string error));
            Assert.Contains(target, error);
            Assert.Contains("--data-dir", error);
            Assert.DoesNotContain('\n', error);
        }
    }
}

public class DataDirectoryLockTests
{
    [Fact]
    public void A_second_holder_is_turned_away_in_one_line_until_the_first_lets_go()
    {
        using var dir = new TempDir();
        var first = DataDirectoryLock.TryTake(dir.Path, out string? problem, out bool inUse);
        Assert.NotNull(first);
        Assert.Null(problem);
        Assert.False(inUse);

        // The lock also refuses a second TryTake from the same process, which is why no other
        // process is needed here.
        Assert.Null(DataDirectoryLock.TryTake(dir.Path, out problem, out inUse));
        Assert.True(inUse);
        Assert.Equal($"the data directory '{dir.Path}' is in use by another Stormcover; close that one, or give this one a directory of its own with --data-dir DIR", problem);

        // Disposing the holder is what releases the directory; the next TryTake must then succeed.
        first.Dispose();
        using var second = DataDirectoryLock.TryTake(dir.Path, out problem, out inUse);
        Assert.NotNull(second);
    }

    [Fact]
    public void This_process_may_hold_its_own_directory_again()
    {
        using var dir = new TempDir();
        Assert.True(DataDirectoryLock.Hold(dir.Path, out string? problem), problem);
        // Unlike TryTake, Hold may be repeated by the process that already has the directory, and
        // it succeeds without taking the lock anew.
        Assert.True(DataDirectoryLock.Hold(dir.Path, out problem), problem);
        // Anyone else, here a second open of the lock file, is still kept out.
        Assert.Null(DataDirectoryLock.TryTake(dir.Path, out _, out bool inUse));
        Assert.True(inUse);
    }
}
