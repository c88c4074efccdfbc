/*
 * Starts a private Xvfb server, runs the game on it, kills the server once the window is open, and
 * checks how the game ends. The expected end is exit code 6 and one plain error line, both in
 * log.txt and on standard error. Nested finally blocks stop the game first, then the server, then
 * delete the data directory.
 */
using System.Diagnostics;

namespace Stormcover.Smoke.Tests;

/// <summary>The X server goes away under a running game.</summary>
public class DisplayLossSmokeTests
{
    /// <summary>
    /// Returns the first match on PATH, or null. Empty entries are dropped because combining one
    /// with the name would look in the current directory.
    /// </summary>
    private static string? Find(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Needs an X server of its own to stop: Xvfb, and xdotool to see the window open.</summary>
    public sealed class OwnXServerFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip makes xunit report the test as skipped, so its body may assume both tools
        /// are found.
        /// </summary>
        public OwnXServerFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "X servers are a Linux matter here";
            else if (Find("Xvfb") is null || Find("xdotool") is null) Skip = "needs Xvfb and xdotool on PATH";
        }
    }

    [OwnXServerFact]
    public void Losing_the_x_server_is_logged_and_ends_with_its_own_code()
    {
        string data = Directory.CreateTempSubdirectory("stormcover-xloss-").FullName;
        // -displayfd picks a free display number and writes it on our pipe.
        using var xvfb = Process.Start(new ProcessStartInfo(Find("Xvfb")!)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // Drained in the background, since a full pipe would block the server.
            _ = xvfb.StandardError.ReadToEndAsync();
            // Blocks until the server has written its number; 99 becomes ":99".
            string display = ":" + xvfb.StandardOutput.ReadLine()!.Trim();

            var game = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { ProgramRun.ProgramDll, "--scene", "sandbox", "--data-dir", data },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            game.Environment["DISPLAY"] = display;
            using var p = Process.Start(game)!;
            // Both streams are read while the game runs, so it cannot stall on a full pipe; this
            // one is kept for the assertions.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                Assert.True(WindowOpens(display, p), "the game's window never opened");
                xvfb.Kill();
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game went on without its display");
                p.WaitForExit();

                Assert.Equal(6, p.ExitCode);
                string line = "error: The display went away (the X server closed or crashed); the game saved its progress and exits.";
                Assert.Contains(line, File.ReadAllLines(Path.Combine(data, "log.txt")));
                Assert.Contains(line, stderr.Result);
                // Lines of a .NET stack trace begin this way, so an unhandled exception fails
                // here.
                Assert.DoesNotContain("   at ", stderr.Result);
            }
            finally
            {
                // Reached with the game still running only when a check failed earlier.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Polls up to 600 times with 100 ms pauses, so at least a minute, but gives up at once if the
    /// game exits.
    /// </summary>
    private static bool WindowOpens(string display, Process game)
    {
        for (int i = 0; i < 600 && !game.HasExited; i++)
        {
            var look = new ProcessStartInfo(Find("xdotool")!) { ArgumentList = { "search", "--name", "Stormcover" }, RedirectStandardOutput = true, UseShellExecute = false };
            look.Environment["DISPLAY"] = display;
            using var x = Process.Start(look)!;
            string found = x.StandardOutput.ReadToEnd();
            x.WaitForExit();
            // xdotool prints the ids of matching windows, so any output means the window exists.
            if (found.Trim().Length > 0) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
