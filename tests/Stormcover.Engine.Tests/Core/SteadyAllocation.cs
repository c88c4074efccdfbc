namespace Stormcover.Engine.Tests.Core;

internal static class SteadyAllocation
{
    /// <summary>
    /// Bytes <paramref name="loop"/> allocates on this thread once it runs steadily: the least of up
    /// to three runs, so a one-off of the runtime's (a method compiled to its next tier mid-run on a
    /// loaded machine) is not taken for the code's own. A real per-frame allocation shows in every run.
    /// </summary>
    public static long Of(Action loop)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
