using System.Globalization;

namespace Stormcover.Smoke.Tests;

/// <summary>
/// Most faces are lit on the CPU now; STORMCOVER_LIGHTING=pixel draws every face with the
/// per-pixel shader as the renderer used to. On a fixed step, seed and camera the two pictures
/// must match but for small differences.
/// </summary>
public class LightingSmokeTests
{
    private static PngImage Draw(string[] scene, string quality, bool perPixel)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-light-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string>(scene) { "--fixed-step", "--frames", "120", "--seed", "7", "--quality", quality, "--screenshot", shot };
            var env = perPixel ? new Dictionary<string, string> { ["STORMCOVER_LIGHTING"] = "pixel" } : null;
            var run = ProgramRun.Window(args, environment: env);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
            Assert.True(File.Exists(shot), "no screenshot");
            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    public static TheoryData<string, string> Scenes => new()
    {
        { "--level 7 --autoplay", "2" },
        { "--level 6 --autoplay", "2" },
        { "--scene sandbox", "3" },
        { "--scene sandbox --night", "5" },
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void Faces_lit_on_the_cpu_look_as_the_per_pixel_shader_draws_them(string scene, string quality)
    {
        var args = scene.Split(' ');
        var before = Draw(args, quality, perPixel: true);
        var after = Draw(args, quality, perPixel: false);
        double mean = after.MeanDifference(before);
        double off = after.ShareDifferent(before, 24);
        Assert.True(mean < 1.0, string.Create(CultureInfo.InvariantCulture, $"{scene} q{quality}: mean difference {mean:F2} per channel"));
        Assert.True(off < 0.005, string.Create(CultureInfo.InvariantCulture, $"{scene} q{quality}: {off:P2} of the pixels differ by more than 24"));
        // Not two blank pictures agreeing.
        Assert.True(after.DistinctColours() > 200, $"{scene}: only {after.DistinctColours()} colours");
    }
}
