/*
 * Records the process's own runtime events to a temporary trace file and turns them into tables of
 * CPU time and allocations. LevelFights calls Start when it begins measuring a level, SlowStep for
 * long steps, then Stop, Report and Dispose at the end, so one trace spans all the levels. Report
 * can only read the file after Stop has let it close. The trace also holds warm-up plays and
 * loading, so Report picks out the wanted events by looking for the step or bot method on each
 * call stack.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace LogicBench;

/// <summary>
/// Traces this very process through the runtime's event pipe: CPU samples (where the frame's time
/// goes) and the runtime's allocation ticks (one every ~100 KB, with its type and call stack).
/// Only the engine steps the benchmark counts, and the bot, are reported.
/// </summary>
public sealed class SampleProfiler(bool allocations, bool cpu) : IFrameProfiler
{
    /// <summary>
    /// These are compared with the start of the full method names in the trace. Renaming or moving
    /// either method without changing the text here would silently drop its samples; FightingStep
    /// is also barred from inlining so that it stays on the stack.
    /// </summary>
    private const string StepFrame = "LogicBench.LevelFights.FightingStep";
    private const string BotFrame = "Stormcover.Autoplay.AutoplayBot.BeforeFrame";
    private const int Top = 30;

    /// <summary>
    /// The process id keeps concurrent runs apart. Report's conversion leaves an .etlx of the same
    /// name beside it, which Dispose also deletes.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"stormcover-bench-{Environment.ProcessId}.nettrace");
    private EventPipeSession? _session;
    private Task? _copy;

    public void Start()
    {
        // Measure calls this once per level; the first session keeps running through the later
        // ones.
        if (_session is not null) return;
        var providers = new List<EventPipeProvider>();
        if (cpu) providers.Add(new EventPipeProvider("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational));
        long keywords = (long)ClrTraceEventParser.Keywords.Loader | (long)ClrTraceEventParser.Keywords.Jit;
        if (allocations) keywords |= (long)ClrTraceEventParser.Keywords.GC;
        providers.Add(new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose, keywords));
        // Rundown makes the runtime list, at the end, the methods compiled before the session
        // began, without which code warmed up earlier would have no names in the stacks.
        _session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 512);
        var stream = _session.EventStream;
        // The stream has to be drained while the session runs. On another thread the copying stays
        // out of the per-thread allocation counts in LevelFights.
        _copy = Task.Run(() =>
        {
            using var file = File.Create(_file);
            stream.CopyTo(file);
        });
    }

    public void Stop()
    {
        if (_session is null) return;
        // Stopping ends the event stream, which lets the copy finish and close the file; waiting
        // for the copy first would never return.
        _session.Stop();
        _copy!.Wait();
        _session.Dispose();
        _session = null;
    }

    public void Report(TextWriter output)
    {
        // No file exists when no measured frame was ever reached.
        if (!File.Exists(_file)) return;
        string etlx = TraceLog.CreateFromEventPipeDataFile(_file);
        using var log = new TraceLog(etlx);
        var all = new CpuTally();
        var slow = new CpuTally();
        var slowFrames = _slowFrames.OrderBy(f => f.Start).ToArray();
        var byType = new Dictionary<string, long>();
        var bySite = new Dictionary<string, long>();
        int botSamples = 0;
        long allocated = 0;
        foreach (var e in log.Events)
        {
            if (e is GCAllocationTickTraceData tick)
            {
                var frames = Frames(tick.CallStack());
                if (!frames.Any(f => f.StartsWith(StepFrame, StringComparison.Ordinal) || f.StartsWith(BotFrame, StringComparison.Ordinal))) continue;
                // A tick charges the whole amount since the last one to the object that crossed
                // the threshold, so the shares are estimates.
                long amount = tick.AllocationAmount64;
                allocated += amount;
                string type = tick.TypeName;
                Add(byType, type, amount);
                // The allocating site: the first frame of the game's own code, and the one that called it.
                int own = frames.FindIndex(f => f.StartsWith("Stormcover.", StringComparison.Ordinal));
                Add(bySite, type + "  @ " + Site(frames, own), amount);
            }
            else if (e.ProviderName == "Microsoft-DotNETCore-SampleProfiler" && e.EventName == "Thread/Sample")
            {
                var frames = Frames(e.CallStack());
                bool step = frames.Any(f => f.StartsWith(StepFrame, StringComparison.Ordinal));
                if (!step)
                {
                    if (frames.Any(f => f.StartsWith(BotFrame, StringComparison.Ordinal))) botSamples++;
                    continue;
                }
                // Only the frames under the step count.
                int stepAt = frames.FindIndex(f => f.StartsWith(StepFrame, StringComparison.Ordinal));
                // Stacks run from the innermost frame outwards, so this cuts the callers of the
                // step: with 10 frames and the step at index 6, the last 3 go and 7 stay.
                frames.RemoveRange(stepAt + 1, frames.Count - stepAt - 1);
                all.Add(frames);
#pragma warning disable CS0618 // the raw clock is the one the slow steps were timed on
                if (InAny(slowFrames, e.TimeStampQPC)) slow.Add(frames);
#pragma warning restore CS0618
            }
        }
        var ci = CultureInfo.InvariantCulture;
        if (cpu)
        {
            output.WriteLine(string.Create(ci, $"cpu samples: {all.Samples} in the measured engine steps, {botSamples} in the bot"));
            all.Report(output, Top);
            output.WriteLine(string.Create(ci, $"cpu samples in the {slowFrames.Length} steps over {LevelFights.SlowStepMs} ms: {slow.Samples}"));
            slow.Report(output, Top / 2);
        }
        if (allocations)
        {
            output.WriteLine(string.Create(ci, $"allocation ticks under the frame loop: ~{allocated / 1024} KB sampled"));
            if (allocated < 1 << 20) output.WriteLine("  (the runtime reports one allocation in about 100 KB: for a clearer list, measure more plays)");
            output.WriteLine("  by type:");
            foreach (var (k, v) in byType.OrderByDescending(p => p.Value).Take(Top))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, allocated),5:F1}%  {k}"));
            output.WriteLine("  by site:");
            foreach (var (k, v) in bySite.OrderByDescending(p => p.Value).Take(Top))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, allocated),5:F1}%  {k}"));
        }
    }

    /// <summary>The allocating frame and the next two distinct callers, argument lists dropped.</summary>
    private static string Site(List<string> frames, int own)
    {
        if (own < 0) return "?";
        var parts = new List<string>();
        for (int i = own; i < frames.Count && parts.Count < 3; i++)
        {
            string f = frames[i];
            int paren = f.IndexOf('(');
            if (paren > 0) f = f[..paren];
            // Only neighbours are compared, so direct recursion and overloads collapse: A, A, B
            // gives A <- B.
            if (parts.Count == 0 || parts[^1] != f) parts.Add(f);
        }
        return string.Join("  <- ", parts);
    }

    private readonly List<(long Start, long End)> _slowFrames = new();

    // Stopwatch ticks are the trace's clock.
    public void SlowStep(long start, long end) => _slowFrames.Add((start, end));

    /// <summary>
    /// Binary search that needs the ranges sorted and apart, as steps timed one after another on
    /// one thread are; both ends count as inside. With (10,20) and (30,40), t = 35 moves lo to 1
    /// and hits, while t = 25 then lowers hi to 0 and misses.
    /// </summary>
    private static bool InAny((long Start, long End)[] sorted, long t)
    {
        int lo = 0, hi = sorted.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (sorted[mid].End < t) lo = mid + 1;
            else if (sorted[mid].Start > t) hi = mid - 1;
            else return true;
        }
        return false;
    }

    /// <summary>CPU samples by method: inclusive (on the stack) and exclusive (on top).</summary>
    private sealed class CpuTally
    {
        private readonly Dictionary<string, int> _inclusive = new();
        private readonly Dictionary<string, int> _exclusive = new();
        private readonly HashSet<string> _seen = new();

        public int Samples { get; private set; }

        public void Add(List<string> frames)
        {
            Samples++;
            _seen.Clear();
            // A recursive method counts once per sample, so no inclusive share passes 100%.
            foreach (var f in frames)
                if (_seen.Add(f)) SampleProfiler.Add(_inclusive, f, 1);
            if (frames.Count > 0) SampleProfiler.Add(_exclusive, frames[0], 1);
        }

        public void Report(TextWriter output, int top)
        {
            var ci = CultureInfo.InvariantCulture;
            output.WriteLine("  inclusive:");
            foreach (var (k, v) in _inclusive.OrderByDescending(p => p.Value).Take(top * 2))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, Samples),5:F1}%  {k}"));
            output.WriteLine("  exclusive:");
            foreach (var (k, v) in _exclusive.OrderByDescending(p => p.Value).Take(top))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, Samples),5:F1}%  {k}"));
        }
    }

    private static List<string> Frames(TraceCallStack? stack)
    {
        var list = new List<string>();
        for (var s = stack; s is not null; s = s.Caller)
        {
            string name = s.CodeAddress.FullMethodName;
            // An unresolved frame keeps its place in the stack under its module's name.
            if (string.IsNullOrEmpty(name)) name = s.CodeAddress.ModuleName + "!?";
            list.Add(name);
        }
        return list;
    }

    private static void Add<T>(Dictionary<string, T> d, string key, T amount) where T : System.Numerics.INumber<T>
        => d[key] = d.TryGetValue(key, out var v) ? v + amount : amount;

    public void Dispose()
    {
        // Also covers a run that threw before its own Stop; the copy has to close the file before
        // it is deleted.
        Stop();
        try { File.Delete(_file); } catch (IOException) { }
        try { File.Delete(Path.ChangeExtension(_file, ".etlx")); } catch (IOException) { }
    }
}
