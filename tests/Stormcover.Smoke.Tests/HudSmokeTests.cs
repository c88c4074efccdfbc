using System.Globalization;

namespace Stormcover.Smoke.Tests;

/// <summary>The fight HUD in a real window, and a real key tap reaching the game.</summary>
public class HudSmokeTests
{
    private static string ShotPath() => Path.Combine(Path.GetTempPath(), $"stormcover-hud-{Guid.NewGuid():N}.png");

    /// <summary>Pixels in a box of the picture that match a colour test.</summary>
    private static int Count(PngImage image, double x0, double y0, double x1, double y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                int i = (y * image.Width + x) * 3;
                if (match(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2])) n++;
            }
        return n;
    }

    // The health bar's green, the accent orange of the counter's pellets and the ammo panel, the white of its numbers.
    private static bool Green(int r, int g, int b) => g > 170 && r < 130 && b < 150;
    private static bool Accent(int r, int g, int b) => r > 200 && g is > 60 and < 140 && b < 60;
    private static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 235;

    /// <summary>The health bar at the bottom left: the sign that the fight's HUD is up.</summary>
    private static int HealthBar(PngImage shot) => Count(shot, 0, 0.85, 0.35, 1, Green);

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_fight_hud_shows_health_ammo_and_targets(int width, int height)
    {
        string path = ShotPath();
        try
        {
            var run = ProgramRun.Window(["--level", "1", "--frames", "90", "--seed", "7", "--windowed", $"{width}x{height}", "--screenshot", path]);
            Assert.False(run.TimedOut, "the level hung");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
            var shot = PngImage.Load(path);
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(HealthBar(shot) > 400, $"no health bar at the bottom left ({HealthBar(shot)} green pixels)");
            int ammoText = Count(shot, 0.75, 0.85, 1, 1, White);
            int ammoAccent = Count(shot, 0.75, 0.85, 1, 1, Accent);
            Assert.True(ammoText > 150 && ammoAccent > 40, $"no ammo panel at the bottom right ({ammoText} white, {ammoAccent} orange pixels)");
            Assert.True(Count(shot, 0.3, 0, 0.7, 0.15, Accent) > 300, "no enemy counter at the top");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [KeyTapFact]
    public void A_key_tapped_by_real_x_input_skips_the_intro()
    {
        // The intro flies for about 14 game seconds; the run is far shorter at any frame rate that matters.
        string[] args = ["--level", "0", "--frames", "150", "--seed", "7", "--windowed", "800x600"];
        string tapped = ShotPath(), untouched = ShotPath();
        try
        {
            var started = DateTime.UtcNow;
            var run = ProgramRun.WindowWithKeyTaps([.. args, "--screenshot", tapped], ["Return"]);
            var took = DateTime.UtcNow - started;
            Assert.False(run.TimedOut, "the run hung");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
            var control = ProgramRun.Window([.. args, "--screenshot", untouched]);
            Assert.True(control.ExitCode == 0, $"exit {control.ExitCode}: {control.StandardError}");

            // Left alone, the intro is still on at the last frame: no HUD.
            Assert.True(HealthBar(PngImage.Load(untouched)) < 50, "the intro was over without a key; the run is too long to show the skip");
            Assert.True(took < TimeSpan.FromSeconds(13), $"the run took {took.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s: the intro may have ended by itself");
            // One Enter pressed and released between two frames skipped it: the level's HUD is up.
            Assert.True(HealthBar(PngImage.Load(tapped)) > 400, "a tapped Enter did not skip the intro");
        }
        finally
        {
            File.Delete(tapped);
            File.Delete(untouched);
        }
    }
}
