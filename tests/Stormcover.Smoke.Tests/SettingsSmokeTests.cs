using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Stormcover.Smoke.Tests;

/// <summary>
/// The settings and the layout editor worked through real X input: xdotool presses Esc, clicks
/// SETTINGS, shows the touch controls, opens the editor, drags the fire button with the mouse and
/// clicks SAVE; a second run on the same data directory draws the button where it was left.
/// </summary>
public class SettingsSmokeTests
{

    // Where the screens put things at 1280x720 (window pixels), with the banner ad showing: the
    // settings panel is then shrunk a little to stay above it.
    private const string Script = """
        set -u
        dotnet "$DLL" --level 1 --seed 7 --data-dir "$DATA" --windowed 1280x720 --frames 100000 >"$DATA/run1.log" 2>&1 &
        P=$!
        W=""
        for i in $(seq 240); do W=$(xdotool search --name Stormcover 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.5; done
        [ -n "$W" ] || { echo "no window"; kill $P; exit 3; }
        sleep 12
        xdotool windowfocus "$W"; sleep 0.5
        tap() { xdotool keydown "$1"; sleep 0.4; xdotool keyup "$1"; sleep 1.2; }
        click() { xdotool mousemove "$1" "$2"; sleep 0.4; xdotool mousedown 1; sleep 0.4; xdotool mouseup 1; sleep 1.2; }
        tap Escape
        click 640 440
        click 993 475
        click 386 536
        xdotool mousemove 1125 565; sleep 0.3; xdotool mousedown 1; sleep 0.3
        for s in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove $((1125 - 425 * s / 10)) $((565 - 145 * s / 10)); sleep 0.2; done
        sleep 0.3; xdotool mouseup 1; sleep 0.8
        click 837 322
        sleep 1
        kill $P; wait $P
        dotnet "$DLL" --level 1 --seed 7 --data-dir "$DATA" --windowed 1280x720 --frames 60 --screenshot "$DATA/after.png" >"$DATA/run2.log" 2>&1
        """;

    [XdotoolFact]
    public void A_control_dragged_with_the_real_mouse_and_saved_is_where_it_was_left_after_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "stormcover-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // A display of its own whenever one can be had: other window tests must not take the clicks.
            if (Find("xvfb-run") is { } xvfb)
            {
                psi.FileName = xvfb;
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash" }) psi.ArgumentList.Add(a);
            }
            else psi.FileName = "bash";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(Script);
            psi.Environment["DLL"] = ProgramRun.ProgramDll;
            psi.Environment["DATA"] = data;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(4)), "the run hung");
            string logs = output.Result + errors.Result + Read(Path.Combine(data, "run1.log")) + Read(Path.Combine(data, "run2.log"));

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("ints");
            var floats = prefs.RootElement.GetProperty("floats");
            Assert.True(ints.TryGetProperty("IsPositionChanged", out var saved) && saved.GetInt32() == 1, "no layout was saved: " + logs);
            float x = floats.GetProperty("1positionX").GetSingle(), y = floats.GetProperty("1positionY").GetSingle();
            // Built at (-70, 70) from the bottom-right corner; the drag went 425 left and 145 up.
            Assert.InRange(x, -70f - 425f - 12f, -70f - 425f + 12f);
            Assert.InRange(y, 70f + 145f - 12f, 70f + 145f + 12f);

            var shot = PngImage.Load(Path.Combine(data, "after.png"));
            int there = Orange(shot, 700 - 50, 420 - 50, 700 + 50, 420 + 50);
            int home = Orange(shot, 1125 - 50, 565 - 50, 1125 + 50, 565 + 50);
            Assert.True(there > 1500, $"the fire button is not where it was left ({there} orange pixels there, {home} at home)");
            Assert.True(home < there / 4, $"the fire button is still at home ({home} orange pixels)");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Orange(PngImage image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                int i = (y * image.Width + x) * 3;
                int r = image.Rgb[i], g = image.Rgb[i + 1], b = image.Rgb[i + 2];
                if (r > 190 && g is > 60 and < 150 && b < 80) n++;
            }
        return n;
    }

    private static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public static string? Find(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A window test that drives real X input; skipped, with the reason, without a window or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (ProgramRun.WhyNoWindow is { } why) Skip = why;
        else if (SettingsSmokeTests.Find("xdotool") is null) Skip = "xdotool is not installed (the CI installs it)";
    }
}
