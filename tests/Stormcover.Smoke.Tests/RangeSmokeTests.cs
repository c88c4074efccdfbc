/*
 * Runs the program once on the range scene with a fixed seed and autoplay, then judges it by exit
 * code, a kill message on standard error and the saved picture.
 */
namespace Stormcover.Smoke.Tests;

public class RangeSmokeTests
{
    [WindowFact]
    public void The_range_draws_and_a_scripted_fight_kills_an_enemy_with_a_headshot()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-range-{Guid.NewGuid():N}.png");
        try
        {
            var run = ProgramRun.Window(["--scene", "range", "--weapon", "10", "--autoplay", "--frames", "420", "--seed", "7", "--screenshot", shot]);
            // Checked first, so a hang is reported as such and not as a bad exit code.
            Assert.False(run.TimedOut, "the range run hung");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
            Assert.Contains("range: headshot kill", run.StandardError);
            Assert.True(File.Exists(shot), "no screenshot was written");
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(image.DistinctColours() > 200, $"the range picture has only {image.DistinctColours()} colours");
        }
        finally
        {
            // Deleting an absent file does nothing here, so an earlier failure still surfaces.
            File.Delete(shot);
        }
    }
}
