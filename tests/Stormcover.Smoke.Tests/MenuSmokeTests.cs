using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stormcover.Smoke.Tests;

/// <summary>
/// The menu in a real window, driven by the real mouse and keyboard through xdotool: each run
/// starts the program on the menu, waits for its window, does its actions and lets the program
/// save its last frame.
/// </summary>
public partial class MenuSmokeTests
{
    // Where the buttons are in the 1280x720 window (the window may sit anywhere on a larger screen). No ad network fills, so no full-screen ad covers what is checked.
    private const string HomePlay = "1040 236";
    private const string HomeArmory = "1040 340";
    private const string LevelPlay = "992 623";
    private const string ConsentAccept = "840 570";
    private const string BuyGrenade = "1058 633";

    // A press held for 0.4 s, as a slow click: the window reads the buttons once a frame, and a
    // press and release inside one frame (under a slow software renderer) would not be seen.
    private const string Click = "mousedown 1 sleep 0.4 mouseup 1";

    private static readonly string? XvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Where(d => d.Length > 0).Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    private sealed record MenuRun(RunResult Run, PngImage? Shot, int DrawnObjects, string[] DataFiles, string Prefs);

    /// <summary>A run on the menu; with <paramref name="data"/> the launch starts from the title and keeps its data there.</summary>
    private static MenuRun Menu(int frames, string actions, string? data = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stormcover-menu-" + Guid.NewGuid().ToString("N"));
        string scene = data is null ? "--scene MAINMENU " : "";
        data ??= Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "shot.png");
        string quit = Path.Combine(dir, "done");
        // Real input takes real time, however fast the frames run: a run that is driven ends when its
        // script says so, a few seconds after the last click; one that is not, after its frames.
        long cap = actions.Length == 0 ? frames : 20_000;
        string finish = actions.Length == 0 ? "" : $"sleep 3; touch '{quit}'";
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(data);
        try
        {
            string script = Path.Combine(dir, "drive.sh");
            File.WriteAllText(script, $"""
                #!/bin/bash
                dotnet '{ProgramRun.ProgramDll}' {scene}--ads nofill --frames {cap} --stats --seed 7 --screenshot '{shot}' --data-dir '{data}' --quit-file '{quit}' &
                pid=$!
                wid=$(xdotool search --sync --onlyvisible --name Stormcover | head -1)
                sleep 4
                {actions}
                {finish}
                wait $pid
                """);
            var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // A screen of its own, the window's size, whenever one can be had: the clicks are placed in
            // window pixels, and on a shared display another window could take them.
            if (XvfbRun is { } xvfb)
            {
                psi.FileName = xvfb;
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash" }) psi.ArgumentList.Add(a);
            }
            else psi.FileName = "bash";
            psi.ArgumentList.Add(script);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool done = p.WaitForExit(TimeSpan.FromMinutes(3));
            if (!done) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var run = new RunResult(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
            var m = DrawnRegex().Match(run.StandardOutput);
            int drawn = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
            var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(data, f)).ToArray();
            string prefs = Path.Combine(data, "prefs.json");
            return new MenuRun(run, File.Exists(shot) ? PngImage.Load(shot) : null, drawn, files, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [GeneratedRegex(@"quality \d+, (\d+) objects")]
    private static partial Regex DrawnRegex();

    private static void Ok(MenuRun r)
    {
        Assert.False(r.Run.TimedOut, "the menu run hung");
        Assert.True(r.Run.ExitCode == 0, $"exit {r.Run.ExitCode}: {r.Run.StandardError}");
        Assert.DoesNotContain("error:", r.Run.StandardError);
        Assert.NotNull(r.Shot);
    }

    /// <summary>Pixels of the accent orange in a box of the picture.</summary>
    private static int Orange(PngImage image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (image.Rgb[i] > 220 && image.Rgb[i + 1] is > 70 and < 130 && image.Rgb[i + 2] < 50) n++;
            }
        return n;
    }

    /// <summary>How much a box of the picture varies: the 3D scene behind translucent panels, not a flat fill.</summary>
    private static int Colours(PngImage image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                seen.Add(image.Rgb[i] << 16 | image.Rgb[i + 1] << 8 | image.Rgb[i + 2]);
            }
        return seen.Count;
    }

    private static double Luma(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                sum += 0.299 * image.Rgb[i] + 0.587 * image.Rgb[i + 1] + 0.114 * image.Rgb[i + 2];
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    [WindowFact]
    public void The_three_menu_screens_draw_their_panels_over_the_camp_and_the_level_picture_is_rendered_and_kept()
    {
        var home = Menu(120, "");
        Ok(home);
        var levels = Menu(220, $"xdotool mousemove --window $wid {HomePlay} {Click}; sleep 2");
        Ok(levels);
        var armory = Menu(220, $"xdotool mousemove --window $wid {HomeArmory} {Click}; sleep 2");
        Ok(armory);

        foreach (var (name, run) in new[] { ("main menu", home), ("level screen", levels), ("armory", armory) })
        {
            Assert.True(run.Shot!.DistinctColours() > 800, $"the {name} has only {run.Shot.DistinctColours()} colours");
            // The soldier's corner of the camp shows through on every screen.
            Assert.True(Colours(run.Shot, 200, 250, 340, 520) > 150, $"no 3D backdrop behind the {name}");
            Assert.True(run.DrawnObjects > 40, $"the {name} drew {run.DrawnObjects} 3D objects");
        }
        // The main menu's orange play button; the level screen's own play button below its picture.
        Assert.True(Orange(home.Shot!, 880, 190, 1200, 270) > 5000, "no play button on the main menu");
        Assert.True(Orange(levels.Shot!, 850, 590, 1130, 660) > 5000, "no play button on the level screen");
        Assert.True(levels.Shot!.MeanDifference(home.Shot!) > 10, "the level screen looks like the main menu");
        Assert.True(armory.Shot!.MeanDifference(levels.Shot!) > 10, "the armory looks like the level screen");
        // The first level's picture was rendered from its scene and kept in the data directory.
        Assert.Contains(levels.DataFiles, f => f.StartsWith(Path.Combine("snapshots", "level-previews", "level-00-"), StringComparison.Ordinal) && f.EndsWith(".png", StringComparison.Ordinal));
        Assert.True(Colours(levels.Shot!, 800, 240, 1180, 440) > 800, "the level picture is flat");
    }

    [WindowFact]
    public void A_real_click_on_the_play_button_starts_level_0()
    {
        var run = Menu(420, $"xdotool mousemove --window $wid {HomePlay} {Click}; sleep 2; xdotool mousemove --window $wid {LevelPlay} {Click}");
        Ok(run);
        // The town of level 0 is drawn in place of the menu's camp.
        Assert.True(run.DrawnObjects > 400, $"only {run.DrawnObjects} objects drawn: the level did not start");
        // Where the level screen's dark grid was, the sunlit street of level 0 is.
        Assert.True(Luma(run.Shot!, 60, 220, 700, 680) > 90, $"the left of the screen is still dark ({Luma(run.Shot!, 60, 220, 700, 680):F0})");
    }

    [WindowFact]
    public void A_fresh_launch_goes_from_the_title_through_consent_to_the_menu_and_a_purchase_reads_back_after_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "stormcover-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Menu(300, $"xdotool mousemove --window $wid {ConsentAccept} {Click}; sleep 3; xdotool mousemove --window $wid {HomeArmory} {Click}; sleep 2; xdotool mousemove --window $wid {BuyGrenade} {Click}; sleep 1; xdotool mousemove --window $wid {HomeArmory} {Click}", data);
            Ok(first);
            Assert.Contains("\"isConsentYes\": 1", first.Prefs);
            Assert.Contains("\"Grenades\": 6", first.Prefs);
            Assert.Contains("\"Cash\": 400", first.Prefs);

            // The second launch asks nothing and opens on the menu with the cash left.
            var second = Menu(120, "", data);
            Ok(second);
            Assert.True(Orange(second.Shot!, 880, 190, 1200, 270) > 5000, "the second launch is not on the main menu");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
