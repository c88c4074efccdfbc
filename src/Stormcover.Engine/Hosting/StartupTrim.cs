using System.Runtime;

namespace Stormcover.Engine;

/// <summary>
/// Gives back the memory that start-up leaves behind. Making the sounds and checking the levels
/// throw away far more large arrays than they keep (about 110 MiB against 15 MiB kept), and once
/// play has begun the game allocates too little for the collector ever to come back for them:
/// without this the process carries that garbage, committed, for the whole session.
/// </summary>
/// <remarks>
/// Start-up work registers with <see cref="After"/>; the host calls <see cref="Run"/> when its
/// own start is done (a window host once the window and its sound device are up, before the first
/// scene). One full collection, with the large-object heap compacted and the freed memory returned
/// to the system, runs then: at once on the caller's thread when the work has already finished,
/// else on a worker as soon as it has.
/// </remarks>
public static class StartupTrim
{
    private static readonly Lock Gate = new();
    private static readonly List<Task> Work = new();
    private static Task? _running;

    /// <summary>Start-up work whose garbage the trim should wait for.</summary>
    public static void After(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate) Work.Add(work);
    }

    /// <summary>
    /// Starts the trim (a call while one is still under way returns that one): it waits for the
    /// work registered so far, whatever its outcome, then collects; with the work all done it
    /// collects before returning.
    /// </summary>
    public static Task Run()
    {
        lock (Gate)
        {
            if (_running is { IsCompleted: false }) return _running;
            var work = Work.ToArray();
            Work.Clear();
            if (work.All(t => t.IsCompleted))
            {
                Collect();
                return _running = Task.CompletedTask;
            }
            return _running = Task.Run(async () =>
            {
                try { await Task.WhenAll(work).ConfigureAwait(false); }
                catch (Exception) { } // a failed warm-up reports itself where it is used; the trim still runs
                Collect();
            });
        }
    }

    /// <summary>Collects everything now, compacting the large-object heap, and returns freed memory to the system.</summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
