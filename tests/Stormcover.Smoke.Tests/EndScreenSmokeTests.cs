namespace Stormcover.Smoke.Tests;

public class EndScreenSmokeTests
{
    private static (RunResult Run, PngImage? Shot) Level(int level, int frames, params string[] extra)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-end-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7", "--screenshot", shot };
            args.AddRange(extra);
            var run = ProgramRun.Window(args, TimeSpan.FromMinutes(4));
            return (run, File.Exists(shot) ? PngImage.Load(shot) : null);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static int Pixels(PngImage image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (match(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2])) n++;
            }
        return n;
    }

    private static bool Accent(int r, int g, int b) => r > 200 && g is > 60 and < 140 && b < 60;

    private static bool Red(int r, int g, int b) => r > 180 && g < 80 && b < 80;

    [WindowFact]
    public void A_won_level_ends_on_the_complete_screen_with_its_stars_over_the_dimmed_fight()
    {
        var (fight, fightShot) = Level(5, 90);
        Assert.True(fight.ExitCode == 0, $"exit {fight.ExitCode}: {fight.StandardError}");
        var (run, shot) = Level(5, 1200, "--autoplay");
        Assert.False(run.TimedOut, "the run hung");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Matches(@"level 5: LevelComplete in [\d.]+ s, kills 5, headshots \d+, cash \d+, stars [123]", run.StandardOutput);
        Assert.NotNull(shot);
        Assert.NotNull(fightShot);
        // The heading and at least the first star are in the accent colour, where the fight has none.
        Assert.True(Pixels(shot, 420, 110, 860, 150, Accent) > 1500, "no MISSION COMPLETE heading");
        Assert.True(Pixels(shot, 480, 190, 570, 280, Accent) > 1500, "no first star");
        Assert.True(shot.MeanDifference(fightShot) > 20, "the end screen looks like the fight");
    }

    [WindowFact]
    public void A_death_ends_on_the_failure_screen_with_its_reason()
    {
        // Nobody plays and no rewarded ad is ready: the enemies win and no revive is offered. Level
        // 5's enemies win well inside the run; the first levels leave an idle player alive longer.
        var (run, shot) = Level(5, 3600, "--ads", "nofill");
        Assert.False(run.TimedOut, "the run hung");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.NotNull(shot);
        Assert.True(Pixels(shot, 450, 215, 830, 265, Red) > 1500, "no MISSION FAILED heading");
        // "YOU DIED!" in white on the dark panel.
        Assert.True(Pixels(shot, 560, 330, 720, 360, (r, g, b) => r > 230 && g > 230 && b > 230) > 200, "no reason line");
    }
}
