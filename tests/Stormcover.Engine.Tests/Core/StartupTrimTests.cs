/*
 * Checks that the task from StartupTrim.Run waits for the work handed to StartupTrim.After and
 * then does a full compacting collection. StartupTrim is static, so its state carries over between
 * tests, and a passing test leaves its trims finished. Comparing the index of the last full
 * blocking collection before and after shows that a new one ran.
 */
namespace Stormcover.Engine.Tests.Core;

public class StartupTrimTests
{
    public enum Outcome { Finished, Failed, Cancelled }

    [Theory]
    [InlineData(Outcome.Finished)]
    [InlineData(Outcome.Failed)]
    [InlineData(Outcome.Cancelled)]
    public async Task The_trim_waits_for_the_start_up_work_whatever_its_end_then_compacts_the_whole_heap(Outcome outcome)
    {
        var work = new TaskCompletionSource();
        long before = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        StartupTrim.After(work.Task);
        var trim = StartupTrim.Run();
        // A second Run while the first still waits must join it, not start another trim.
        Assert.Same(trim, StartupTrim.Run());

        // The pause gives a trim that ignored the pending work time to finish and be caught.
        await Task.Delay(50);
        Assert.False(trim.IsCompleted, "the trim ran before the work it waits for had finished");
        switch (outcome)
        {
            case Outcome.Finished: work.SetResult(); break;
            case Outcome.Failed: work.SetException(new InvalidOperationException("a recipe failed")); break;
            case Outcome.Cancelled: work.SetCanceled(); break;
        }
        // The time limit turns a trim that never ends into a failure, and awaiting would rethrow
        // the work's error if the trim passed it on.
        await trim.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(trim.IsCompletedSuccessfully);
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(last.Index > before, "no full collection ran");
        Assert.True(last.Compacted, "the full collection did not compact");
    }

    [Fact]
    public void With_the_work_already_done_the_collection_runs_before_the_caller_goes_on()
    {
        long before = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        StartupTrim.After(Task.CompletedTask);
        StartupTrim.After(Task.FromException(new InvalidOperationException("a recipe failed")));
        var trim = StartupTrim.Run();
        // Nothing is awaited after Run, so the collection must have run inside the call.
        Assert.True(trim.IsCompletedSuccessfully);
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(last.Index > before, "no full collection ran before Run returned");
        Assert.True(last.Compacted);
    }

    [Fact]
    public async Task A_later_start_waits_only_for_work_registered_after_the_last_trim()
    {
        var old = new TaskCompletionSource();
        StartupTrim.After(old.Task);
        var first = StartupTrim.Run();
        old.SetResult();
        await first.WaitAsync(TimeSpan.FromSeconds(60));

        var pending = new TaskCompletionSource();
        StartupTrim.After(pending.Task);
        var second = StartupTrim.Run();
        Assert.NotSame(first, second);
        await Task.Delay(50);
        Assert.False(second.IsCompleted);
        pending.SetResult();
        await second.WaitAsync(TimeSpan.FromSeconds(60));
    }
}
