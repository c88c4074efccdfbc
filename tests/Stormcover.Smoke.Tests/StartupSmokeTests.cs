/*
 * Launches the program in a window and reads the consent popup's state from its screenshots, by
 * sampling one pixel on each answer button. Each test launches twice on one data directory, so
 * that what is stored in prefs.json between the launches decides whether the popup returns. One
 * test writes the stored answer itself, the other gets it from a real mouse click.
 */
namespace Stormcover.Smoke.Tests;

/// <summary>The first thing a player sees: the title, the consent choice on a first launch, and what a click on it does.</summary>
public sealed class StartupSmokeTests : IDisposable
{
    // Where the consent popup's two answers sit in a 1280x720 window: their centres, and a spot on
    // each beside its label, where only the button's colour shows.
    private const int ReplyY = 570, RejectX = 440, AcceptX = 840, Beside = 130;

    /// <summary>
    /// xUnit builds a new instance for each test, so the directory and picture are not shared
    /// between tests, only between the launches inside one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "stormcover-startup-" + Guid.NewGuid().ToString("N"));
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"stormcover-startup-{Guid.NewGuid():N}.png");

    public void Dispose()
    {
        File.Delete(_shot);
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Pixels are three bytes each, stored row by row: (310, 570) in a 1280 wide picture starts at
    /// (570 * 1280 + 310) * 3 = 2189730.
    /// </summary>
    private static bool Orange(PngImage shot, int x, int y)
    {
        int i = (y * shot.Width + x) * 3;
        byte r = shot.Rgb[i], g = shot.Rgb[i + 1], b = shot.Rgb[i + 2];
        return r > 220 && g is > 70 and < 130 && b < 50;
    }

    /// <summary>
    /// Samples x = 310 and x = 970. Both must be orange, so a false result means only that at least
    /// one button is not showing.
    /// </summary>
    private static bool RepliesShown(PngImage shot) => Orange(shot, RejectX - Beside, ReplyY) && Orange(shot, AcceptX + Beside, ReplyY);

    private PngImage Shot()
    {
        Assert.True(File.Exists(_shot), "no screenshot was saved");
        return PngImage.Load(_shot);
    }

    [WindowFact]
    public void A_first_launch_shows_the_consent_choice_over_the_title_and_a_later_one_does_not()
    {
        var first = ProgramRun.Window(["--frames", "60", "--screenshot", _shot], dataDir: _data);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.StandardError}");
        var shot = Shot();
        Assert.True(RepliesShown(shot), "the accept and reject buttons are not on screen");
        Assert.True(shot.DistinctColours() > 40, "the start-up screen looks empty");
        string prefs = Path.Combine(_data, "prefs.json");
        // A missing file also passes; the existence test comes first so that it is never read.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("isConsentYes", StringComparison.Ordinal), "a choice was stored without a click");

        File.WriteAllText(Path.Combine(_data, "prefs.json"), """{"format": 1, "ints": {"isConsentYes": 1}, "floats": {}, "strings": {}}""");
        var later = ProgramRun.Window(["--frames", "20", "--screenshot", _shot], dataDir: _data);
        Assert.True(later.ExitCode == 0, $"exit {later.ExitCode}: {later.StandardError}");
        // The second launch reuses the same picture path; a leftover first picture would still
        // show the popup and fail here.
        Assert.False(RepliesShown(Shot()), "the consent popup came back on a later launch");
    }

    [MouseFact]
    public void Rejecting_with_the_real_mouse_stores_the_answer_and_moves_on_for_good()
    {
        // Interpolation fills in only the braces; $W stays as it is for the shell to expand. With
        // --window the coordinates count from the window's corner, not the screen's.
        string mouse = $"sleep 3; xdotool mousemove --window $W {RejectX} {ReplyY}; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1";
        var run = ProgramRun.WindowWithMouse(["--frames", "600", "--screenshot", _shot], mouse, _data);
        Assert.False(run.TimedOut, "the run hung");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("never appeared", run.StandardError);
        Assert.Contains("\"isConsentYes\": 0", File.ReadAllText(Path.Combine(_data, "prefs.json")));
        Assert.False(RepliesShown(Shot()), "the consent popup is still up after the click");

        var again = ProgramRun.Window(["--frames", "20", "--screenshot", _shot], dataDir: _data);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.StandardError}");
        Assert.False(RepliesShown(Shot()), "the consent popup came back on the second launch");
    }
}
