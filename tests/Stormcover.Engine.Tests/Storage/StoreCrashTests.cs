/*
 * Runs a separate writer program on a temporary directory, follows the progress it prints, kills
 * it, and opens the same directory with PreferenceStore. The writer prints "start N" with the
 * counter it loaded and then "flushed N" after its saves. Six chains of rounds run side by side,
 * each in its own directory. Within a chain every round continues from the state the last kill
 * left, so the writer's own start is tested too.
 */
using System.Diagnostics;
using System.Globalization;

namespace Stormcover.Engine.Tests.Storage;

/// <summary>Kills a process that saves in a loop and checks what the next start finds.</summary>
public class StoreCrashTests
{
    private static string WriterDll()
    {
        // bin/<configuration>/<framework> of this project, mirrored for the writer.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        // Goes up from the framework directory through configuration, bin and project to the
        // directory that holds the test projects; the writer is expected there with the same
        // configuration and framework.
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(tests, "Stormcover.StoreWriter", "bin", configuration, framework, "Stormcover.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"the store writer is not built at {dll}");
        return dll;
    }

    private static Process StartWriter(string directory)
    {
        // Prefers the host named by DOTNET_HOST_PATH, then the current process if that is dotnet
        // itself, and otherwise leaves it to the search path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WriterDll());
        psi.ArgumentList.Add(directory);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Skips the word and the space after it: for "flushed 12" it drops eight characters and parses
    /// "12".
    /// </summary>
    private static int Number(string line, string word) => int.Parse(line.AsSpan(word.Length + 1), CultureInfo.InvariantCulture);

    [Fact]
    public void A_writer_killed_while_saving_leaves_a_store_that_holds_a_state_it_saved()
    {
        // Several writers side by side, so that enough kills land inside a save.
        int[] saves = { 1, 25, 120, 400, 7, 60, 3, 200 };
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, 6, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            // Each chain gets the same kill points, rotated by its index: chain 2 starts with 120,
            // 400, 7 and ends with 1, 25. Exceptions are collected so that one failing chain does
            // not hide the others.
            try { KillRepeatedly(saves.Skip(i).Concat(saves.Take(i))); }
            catch (Exception e) { failures.Add(e); }
        });
        if (!failures.IsEmpty) throw new AggregateException(failures);
    }

    private static void KillRepeatedly(IEnumerable<int> rounds)
    {
        using var dir = new TempDir();
        int expectedStart = 0;
        foreach (int flushesBeforeKill in rounds)
        {
            int lastFlushed;
            using (var p = StartWriter(dir.Path))
            {
                string? first = p.StandardOutput.ReadLine();
                // The writer must load exactly the counter this test found after the previous
                // kill, or 0 in a new directory.
                Assert.Equal("start " + expectedStart.ToString(CultureInfo.InvariantCulture), first);
                lastFlushed = expectedStart;
                int seen = 0;
                // ReadLine gives null if the writer ends early; seen then stays too low and the
                // check after the kill reports its error output.
                while (seen < flushesBeforeKill && p.StandardOutput.ReadLine() is { } line)
                {
                    Assert.StartsWith("flushed ", line);
                    lastFlushed = Number(line, "flushed");
                    seen++;
                }
                p.Kill();
                // Lines still in the pipe were printed before the kill and count as saved.
                foreach (string line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Assert.StartsWith("flushed ", line);
                    lastFlushed = Number(line, "flushed");
                }
                p.WaitForExit();
                Assert.True(seen == flushesBeforeKill, "the writer stopped by itself: " + p.StandardError.ReadToEnd());
            }

            var log = new Logger();
            var store = PreferenceStore.Open(dir.Path, log);
            // A kill must not even cause a fallback to the backup, since that would be logged.
            Assert.Empty(log.Memory.Lines);
            int counter = store.GetInt("counter", -1);
            // The save after the last printed one may have finished before the kill.
            Assert.InRange(counter, lastFlushed, lastFlushed + 1);
            // All these values are derived from the counter, so a file mixed from two saves would
            // not fit together. For counter 6 they are 2, a text of 6 characters, and 205.
            Assert.Equal(counter / 3f, store.GetFloat("third", -1f));
            Assert.Equal(counter % 5000, store.GetString("text", "?").Length);
            Assert.Equal(counter + 199, store.GetInt("k199", -1));
            Assert.False(store.IsDirty);
            // Uses the counter found, not the last one printed, because the kill may have come
            // after one more finished save.
            expectedStart = counter;
        }
    }
}
