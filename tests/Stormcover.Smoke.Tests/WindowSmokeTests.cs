/*
 * Runs the sandbox scene in a window and checks what comes out: pictures, statistics on standard
 * output, or an error. Two tests go through a shared helper that returns the run with its decoded
 * picture; the one for a failing screenshot path starts the program directly.
 */
namespace Stormcover.Smoke.Tests;

public class WindowSmokeTests
{
    /// <summary>
    /// The picture is decoded before the finally block deletes its file, and is null if none was
    /// written. Callers therefore check the exit code first, whose message carries standard error,
    /// and then the picture.
    /// </summary>
    private static (RunResult Run, PngImage? Shot) Sandbox(params string[] extra)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-shot-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--scene", "sandbox", "--frames", "90", "--seed", "7", "--screenshot", shot };
            args.AddRange(extra);
            var run = ProgramRun.Window(args);
            return (run, File.Exists(shot) ? PngImage.Load(shot) : null);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void Day_and_night_sandbox_draw_a_rich_picture_and_differ()
    {
        var (day, dayShot) = Sandbox();
        Assert.False(day.TimedOut, "the day run hung");
        Assert.True(day.ExitCode == 0, $"exit {day.ExitCode}: {day.StandardError}");
        Assert.NotNull(dayShot);
        Assert.Equal((1280, 720), (dayShot.Width, dayShot.Height));
        Assert.True(dayShot.DistinctColours() > 200, $"the day picture has only {dayShot.DistinctColours()} colours");

        var (night, nightShot) = Sandbox("--night");
        Assert.True(night.ExitCode == 0, $"exit {night.ExitCode}: {night.StandardError}");
        Assert.NotNull(nightShot);
        Assert.True(nightShot.DistinctColours() > 200, $"the night picture has only {nightShot.DistinctColours()} colours");

        // Being different is not enough, night must be clearly darker: with a day mean of 120,
        // night has to fall below 80.
        Assert.True(nightShot.MeanLuma() < dayShot.MeanLuma() - 40, $"night {nightShot.MeanLuma():F0} is not darker than day {dayShot.MeanLuma():F0}");
        Assert.True(nightShot.MeanDifference(dayShot) > 30, "night looks like day");
    }

    [WindowFact]
    public void Stats_report_frame_times_and_allocations()
    {
        // The extra arguments follow the helper's own, and the requested window size must come
        // back as the picture's size.
        var (run, shot) = Sandbox("--stats", "--windowed", "800x600", "--quality", "0");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Matches(@"frame ms min [\d.]+ median [\d.]+ p99 [\d.]+", run.StandardOutput);
        Assert.Matches(@"allocated \d+ bytes per frame", run.StandardOutput);
        Assert.NotNull(shot);
        Assert.Equal((800, 600), (shot.Width, shot.Height));
    }

    [WindowFact]
    public void A_screenshot_into_a_missing_folder_fails_with_one_line()
    {
        // The fresh GUID names a folder that is never created, so the picture's parent is missing.
        string bad = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "shot.png");
        var run = ProgramRun.Window(["--scene", "sandbox", "--frames", "3", "--screenshot", bad]);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("does not exist", run.StandardError);
        // .NET stack trace lines start this way, so an exception dump would fail the test.
        Assert.DoesNotContain("   at ", run.StandardError);
    }
}
