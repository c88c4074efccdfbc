/*
 * Checks how a launch settles on its ad behaviour and what it prints when the request is bad. Each
 * mode case writes an ads.json into its own temporary directory if it has one, parses the flags,
 * and calls AdLaunch.Choose with a writer that catches the warnings. No game is started.
 */
using Stormcover.Kits.adnetworks;

using Stormcover;

namespace Stormcover.Game.Tests.program;

/// <summary>--ads and ads.json: which behaviour a launch gets, and the one line a bad one gives.</summary>
public sealed class AdLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stormcover-ads-" + Guid.NewGuid().ToString("N"));

    public AdLaunchTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only the third row gives both a flag and a file, and it is the one that shows the flag
    /// winning.
    /// </summary>
    public static TheoryData<string?, string?, string, string?> Cases => new()
    {
        // --ads, ads.json, the mode used, a piece of the warning (null: none)
        { null, null, "fill", null },
        { "offline", null, "offline", null },
        { "video-only", """{"mode": "nofill"}""", "video-only", null },
        { null, """{"mode": "slow"}""", "slow", null },
        { null, """{"mode": "primary-only", "videoSeconds": 3}""", "primary-only", null },
        { "sometimes", null, "fill", "--ads: unknown mode 'sometimes'" },
        { null, """{"mode": 3}""", "fill", "ads.json: unknown mode '3'" },
        { null, "{ not json", "fill", "ads.json: not valid JSON" },
        { null, """{"loadSeconds": -1}""", "fill", "ads.json: 'loadSeconds' takes a number from 0 to 3600" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_flag_wins_then_the_file_then_the_default_and_a_bad_one_is_one_line(string? flag, string? file, string mode, string? warning)
    {
        if (file is not null) File.WriteAllText(Path.Combine(_dir, AdBehaviour.FileName), file);
        var args = flag is null ? Array.Empty<string>() : ["--ads", flag];
        var options = CommandLine.Parse(args);
        var warnings = new StringWriter();
        var b = AdLaunch.Choose(options, _dir, warnings);
        Assert.Equal(mode, b.Mode);
        string said = warnings.ToString();
        if (warning is null) Assert.Equal("", said);
        else
        {
            Assert.Contains(warning, said);
            // TrimEnd drops the closing newline first; otherwise Split would give a second, empty
            // piece.
            Assert.Single(said.TrimEnd().Split('\n'));
            // A bad flag ends in "using 'fill'" and a bad file in "using 'fill' ads".
            Assert.EndsWith($"using 'fill'{(flag is null ? " ads" : "")}", said.TrimEnd());
        }
    }

    [Theory]
    [InlineData("--headless", true, 3.0)]
    [InlineData("--autoplay", true, 0.0)]
    [InlineData("--frames 5", false, 3.0)]
    public void Runs_nobody_watches_close_their_ads_by_themselves(string args, bool autoClose, double closeDelay)
    {
        // With null for the directory there is no ads.json to name, so the flags alone decide:
        // --headless keeps the 3 second delay, while --autoplay drops it to 0.
        var b = AdLaunch.Choose(CommandLine.Parse(args.Split(' ')), null, TextWriter.Null);
        Assert.Equal((autoClose, closeDelay), (b.AutoClose, b.CloseDelaySeconds));
    }

    [Fact]
    public void Ads_needs_a_mode()
    {
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(["--ads"]));
        Assert.Equal("option '--ads' needs a value", e.Message);
    }
}
