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

    /// <summary>Runs the program with <paramref name="args"/> in a window, with its own data directory (and extra environment variables).</summary>
    public static RunResult Window(IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null)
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
        string data = Path.Combine(Path.GetTempPath(), "stormcover-smoke-" + Guid.NewGuid().ToString("N"));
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
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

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

/// <summary>A test that needs a real window; skipped, with the reason, when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRun.WhyNoWindow is { } why) Skip = why;
    }
}
