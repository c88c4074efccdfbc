using System.Diagnostics;

namespace Stormcover.Smoke.Tests;

/// <summary>What a run of the real program left behind.</summary>
public sealed record RunResult(int ExitCode, string StandardOutput, string StandardError, bool TimedOut);

/// <summary>
/// Starts the built program as a child process in a real window: on the display there is, or in
/// a virtual one under xvfb-run. Shared by every smoke test.
/// </summary>
public static class ProgramRun
{
    private static readonly Lazy<string?> XvfbRun = new(() => FindOnPath("xvfb-run"));

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                     || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoWindow
        => HasDisplay || XvfbRun.Value is not null ? null : "no display and no xvfb-run on PATH: install xvfb to run the window tests";

    /// <summary>The program's built assembly, next to this test build (same configuration).</summary>
    public static string ProgramDll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Stormcover.slnx"))) continue;
                var dll = Path.Combine(dir.FullName, "src", "Stormcover", "bin", config, "net10.0", "Stormcover.dll");
                if (File.Exists(dll)) return dll;
                throw new FileNotFoundException($"the program is not built at {dll}");
            }
            throw new DirectoryNotFoundException("could not find the repository root above " + here);
        }
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/> in a window, with its own data directory, or
    /// with <paramref name="dataDir"/> (kept afterwards) when a test needs two launches on one,
    /// and with extra environment variables when given.
    /// </summary>
    public static RunResult Window(IEnumerable<string> args, TimeSpan? timeout = null, string? dataDir = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        if (HasDisplay)
        {
            psi.FileName = "dotnet";
        }
        else
        {
            psi.FileName = XvfbRun.Value ?? throw new InvalidOperationException(WhyNoWindow);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        string data = dataDir ?? Path.Combine(Path.GetTempPath(), "stormcover-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool done = p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3));
            if (!done) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new RunResult(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
        }
        finally
        {
            if (dataDir is null)
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Runs the program in a window and, while it runs, drives the real mouse with xdotool as the
    /// shell commands in <paramref name="mouse"/> say ($W is the program's window). Both share the display.
    /// </summary>
    public static RunResult WindowWithMouse(IEnumerable<string> args, string mouse, string dataDir, TimeSpan? timeout = null)
    {
        var program = string.Join(' ', new[] { "dotnet", ProgramDll }.Concat(args).Concat(["--data-dir", dataDir]).Select(Quote));
        string script = program + " &\n"
            + "pid=$!\nW=\n"
            + "for i in $(seq 1 240); do W=$(xdotool search --name '^Stormcover' 2>/dev/null | head -1); [ -n \"$W\" ] && break; sleep 0.25; done\n"
            + "if [ -n \"$W\" ]; then " + mouse + "; else echo 'smoke: the window never appeared' >&2; fi\n"
            + "wait $pid\n";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay) psi.FileName = "bash";
        else
        {
            psi.FileName = XvfbRun.Value ?? throw new InvalidOperationException(WhyNoWindow);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        Directory.CreateDirectory(dataDir);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3));
        if (!done) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return new RunResult(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
    }

    /// <summary>Null when xdotool can drive the mouse, else why not.</summary>
    public static string? WhyNoMouse => WhyNoWindow ?? (FindOnPath("xdotool") is null ? "no xdotool on PATH: install xdotool to click through the real mouse" : null);

    /// <summary>Null when real X key presses can be sent to the window, else why not.</summary>
    public static string? WhyNoKeys => WhyNoWindow ?? (FindOnPath("xdotool") is null ? "no xdotool on PATH: install xdotool to send real key presses" : null);

    /// <summary>
    /// Runs the program in a window and, once the window is up, taps <paramref name="keys"/> on
    /// it through the X server (xdotool: press and release with no delay, as a quick finger does).
    /// </summary>
    public static RunResult WindowWithKeyTaps(IEnumerable<string> args, IEnumerable<string> keys, TimeSpan? timeout = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "stormcover-smoke-" + Guid.NewGuid().ToString("N"));
        string taps = "sleep 1; xdotool mousemove 100 100; " + string.Join("; ", keys.Select(k => $"xdotool key --delay 0 {Quote(k)}"));
        try
        {
            return WindowWithMouse(args, taps, data, timeout);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that clicks through the real mouse; skipped, with the reason, without a window or xdotool.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (ProgramRun.WhyNoMouse is { } why) Skip = why;
    }
}

/// <summary>A test that sends real X key presses to the window; skipped, with the reason, when it cannot.</summary>
public sealed class KeyTapFactAttribute : FactAttribute
{
    public KeyTapFactAttribute()
    {
        if (ProgramRun.WhyNoKeys is { } why) Skip = why;
    }
}

/// <summary>A table of cases that each need a real window; skipped, with the reason, when none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramRun.WhyNoWindow is { } why) Skip = why;
    }
}

/// <summary>A test that needs a real window; skipped, with the reason, when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRun.WhyNoWindow is { } why) Skip = why;
    }
}
