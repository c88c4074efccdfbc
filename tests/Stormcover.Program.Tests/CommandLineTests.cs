/*
 * Feeds argument strings to CommandLine.Parse and checks the options read or the one-line error
 * thrown, then runs Program.Main in this process to check its exit codes. The strings are split at
 * each space, so no value in them can contain one.
 */
using Stormcover;

namespace Stormcover.Game.Tests.program;

public class CommandLineTests
{
    /// <summary>
    /// 20 and -1 lie one step outside their ranges, and 0 shows that a frame count must be
    /// positive. The --headless and --screenshot pair comes in both orders, because the conflict
    /// must not depend on which flag is read first.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "option '--frames' needs a value")]
    [InlineData("--frames x", "option '--frames' takes a whole number")]
    [InlineData("--frames 0", "option '--frames' takes a whole number")]
    [InlineData("--level 20", "option '--level' takes a whole number from 0 to 19")]
    [InlineData("--weapon -1", "option '--weapon' takes a whole number from 0 to 11")]
    [InlineData("--windowed 12x", "option '--windowed' takes a size like 1280x720")]
    [InlineData("--level all", "'--level all' needs --autoplay")]
    [InlineData("--headless --screenshot shot.png", "'--screenshot' needs a window and '--headless' has none")]
    [InlineData("--screenshot shot.png --headless", "'--screenshot' needs a window and '--headless' has none")]
    [InlineData("--levels", "option '--levels' needs a value")]
    [InlineData("--quit-file", "option '--quit-file' needs a value")]
    public void A_bad_flag_is_one_line_that_says_what_is_wrong(string args, string message)
    {
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        var o = CommandLine.Parse("--headless --frames 30 --level 7 --weapon 11 --windowed 800x600 --check-levels my.json --seed -3 --levels mod.json".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal(7, o.Level);
        Assert.Equal(11, o.Weapon);
        Assert.Equal((800, 600), o.Windowed);
        Assert.True(o.CheckLevels);
        Assert.Equal("my.json", o.CheckLevelsFile);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("mod.json", o.LevelsFile);
        // 'all' is read as -1, which cannot clash with a numbered level, as those start at 0.
        Assert.Equal(-1, CommandLine.Parse(["--autoplay", "--level", "all"]).Level);
    }

    [Fact]
    public void Headless_run_of_the_start_up_scene_exits_zero_and_a_bad_flag_exits_two()
    {
        // The launch gets a data directory of its own, so it does not work on the user's saved
        // game.
        string dir = Directory.CreateTempSubdirectory("stormcover-cli").FullName;
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", dir]));
            Assert.Equal(2, Program.Main(["--nope"]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
