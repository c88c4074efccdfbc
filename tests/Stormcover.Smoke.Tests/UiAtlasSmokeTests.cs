using System.Globalization;

namespace Stormcover.Smoke.Tests;

/// <summary>
/// The UI draws every sprite and glyph from one atlas; STORMCOVER_UI=textures draws each from a
/// texture of its own as it used to. On a fixed step and seed the two pictures must match but for
/// small differences: a cell bleeding into its neighbour, a glyph off by a pixel or a wrong mip
/// level shows up here.
/// </summary>
public class UiAtlasSmokeTests
{
    private static (PngImage Picture, string Log) Draw(string[] scene, bool ownTextures)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"stormcover-ui-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string>(scene) { "--fixed-step", "--frames", "150", "--seed", "7", "--quality", "2", "--stats", "--screenshot", shot };
            var env = new Dictionary<string, string> { ["STORMCOVER_UI"] = ownTextures ? "textures" : "atlas" };
            var run = ProgramRun.Window(args, environment: env);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
            Assert.True(File.Exists(shot), "no screenshot");
            return (PngImage.Load(shot), run.StandardOutput);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    public static TheoryData<string> Scenes => new()
    {
        "--scene MAINMENU",
        "--level 7 --autoplay",
        "--scene range --weapon 10 --autoplay",
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void The_ui_drawn_from_the_atlas_looks_as_it_did_from_textures_of_its_own(string scene)
    {
        var args = scene.Split(' ');
        var (before, _) = Draw(args, ownTextures: true);
        var (after, log) = Draw(args, ownTextures: false);
        double mean = after.MeanDifference(before);
        double off = after.ShareDifferent(before, 24);
        Assert.True(mean < 0.5, string.Create(CultureInfo.InvariantCulture, $"{scene}: mean difference {mean:F2} per channel"));
        Assert.True(off < 0.002, string.Create(CultureInfo.InvariantCulture, $"{scene}: {off:P2} of the pixels differ by more than 24"));
        Assert.True(after.DistinctColours() > 200, $"{scene}: only {after.DistinctColours()} colours");
        // The atlas was really used: the UI then goes to the GL in very few batches.
        var ui = log.Split('\n').FirstOrDefault(l => l.StartsWith("ui: ", StringComparison.Ordinal));
        Assert.True(ui is not null && ui.Contains(" sprites, ", StringComparison.Ordinal), $"{scene}: no atlas in the stats: {ui}");
    }
}
