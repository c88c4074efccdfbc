/*
 * Runs the game in a real window on a chosen level and judges it by exit code, console output and
 * a final screenshot. Level does the launching and hands back the run with its picture; the tests
 * then compare brightness, colour counts and accent pixels, or match the result line the game
 * prints.
 */
namespace Stormcover.Smoke.Tests;

public class GameplaySmokeTests
{
    /// <summary>
    /// Extra arguments follow the defaults. The bot test passes a second --frames this way and
    /// relies on the later value, 600, replacing 90.
    /// </summary>
    private static (RunResult Run, PngImage? Shot) Level(int level, params string[] extra)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-level-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "90", "--seed", "7", "--screenshot", shot };
            args.AddRange(extra);
            var run = ProgramRun.Window(args);
            // The picture is loaded into memory before the finally block deletes its file. It is
            // null when the run left no screenshot, so callers check that first.
            return (run, File.Exists(shot) ? PngImage.Load(shot) : null);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Pixels of the accent orange (the enemy pellets) in a box of the picture.</summary>
    private static int AccentPixels(PngImage image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Three bytes per pixel, row by row: in a picture 1280 wide, the pixel at 500,14
                // starts at (14 * 1280 + 500) * 3 = 55260. The box's right and bottom edges are
                // exclusive.
                int i = (y * image.Width + x) * 3;
                int r = image.Rgb[i], g = image.Rgb[i + 1], b = image.Rgb[i + 2];
                if (r > 200 && g is > 60 and < 140 && b < 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void Night_and_day_levels_draw_their_scene_with_the_enemy_counter_and_look_apart()
    {
        var (night, nightShot) = Level(6);
        Assert.False(night.TimedOut, "the night level hung");
        Assert.True(night.ExitCode == 0, $"exit {night.ExitCode}: {night.StandardError}");
        Assert.DoesNotContain("error:", night.StandardError);
        Assert.NotNull(nightShot);
        // The size matters below, because the counter is looked for in a box of fixed pixel
        // positions.
        Assert.Equal((1280, 720), (nightShot.Width, nightShot.Height));
        Assert.True(nightShot.DistinctColours() > 200, $"the night picture has only {nightShot.DistinctColours()} colours");

        var (day, dayShot) = Level(7);
        Assert.True(day.ExitCode == 0, $"exit {day.ExitCode}: {day.StandardError}");
        Assert.DoesNotContain("error:", day.StandardError);
        Assert.NotNull(dayShot);
        Assert.True(dayShot.DistinctColours() > 200, $"the day picture has only {dayShot.DistinctColours()} colours");

        // The margin of 40 demands a clear gap in brightness, not just any difference.
        Assert.True(nightShot.MeanLuma() < dayShot.MeanLuma() - 40, $"night {nightShot.MeanLuma():F0} is not darker than day {dayShot.MeanLuma():F0}");
        Assert.True(nightShot.MeanDifference(dayShot) > 30, "the night level looks like the day level");

        // The enemy counter sits at the top middle: its pellets are the accent orange.
        foreach (var (name, shot) in new[] { ("night", nightShot), ("day", dayShot) })
            Assert.True(AccentPixels(shot, 500, 14, 780, 80) > 300, $"no enemy pellets at the top of the {name} level");
    }

    [WindowFact]
    public void The_bot_fights_in_the_window()
    {
        // A short level: over in about 6 game seconds, so 600 frames see it end at any frame rate.
        var (run, shot) = Level(5, "--autoplay", "--frames", "600");
        Assert.False(run.TimedOut, "the run hung");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.NotNull(shot);
        // The time is left open because it varies; the win and the five kills are not.
        Assert.Matches(@"level 5: LevelComplete in [\d.]+ s, kills 5", run.StandardOutput);
    }
}
