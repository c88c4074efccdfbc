/*
 * Records an event pipe trace of the current process to a temporary file, then reads it back and
 * prints where step time and allocations went. The calls go in order: Start, the work to measure,
 * Stop, Report, Dispose. Start drains the session to the file on a background task, and Stop waits
 * for that task so that Report sees a complete trace. Report turns each event's stack into a list
 * of names, keeps those under the frames of interest and sums them into tables.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Stormcover.Bench;

/// <summary>
/// Traces this very process through the runtime's event pipe: CPU samples (where the frame's time
/// goes) and the runtime's allocation ticks (one every ~100 KB, with its type and call stack).
/// Only the engine steps the benchmark counts, and the bot, are reported.
/// </summary>
public sealed class SampleProfiler(bool allocations, bool cpu) : IDisposable
{
    /// <summary>
    /// Both names are matched as prefixes of the full method names in the trace. Renaming or moving
    /// either method breaks no build but leaves its samples uncounted.
    /// </summary>
    private const string StepFrame = "Stormcover.Bench.LogicBench.FightingStep";
    private const string BotFrame = "Stormcover.Autoplay.AutoplayBot.BeforeFrame";
    private const int Top = 30;

    /// <summary>
    /// The process id keeps benchmarks running side by side from sharing a file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"stormcover-bench-{Environment.ProcessId}.nettrace");
    private EventPipeSession? _session;
    private Task? _copy;

    public void Start()
    {
        var providers = new List<EventPipeProvider>();
        if (cpu) providers.Add(new EventPipeProvider("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational));
        // Loader and Jit events are what let code addresses be resolved to method names, so they
        // stay on for either mode.
        long keywords = (long)ClrTraceEventParser.Keywords.Loader | (long)ClrTraceEventParser.Keywords.Jit;
        if (allocations) keywords |= (long)ClrTraceEventParser.Keywords.GC;
        // Allocation ticks are raised only at Verbose level with the GC keyword set.
        providers.Add(new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose, keywords));
        // The rundown describes methods already compiled before the session began; without it
        // their frames would have no names.
        _session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 512);
        var stream = _session.EventStream;
        // The stream must be read while the session runs, or the buffer fills and events are lost.
        _copy = Task.Run(() =>
        {
            using var file = File.Create(_file);
            stream.CopyTo(file);
        });
    }

    public void Stop()
    {
        // Makes a second call harmless, so Dispose can follow an explicit Stop.
        if (_session is null) return;
        // Stopping ends the stream, which lets the copy finish; waiting before it would hang, and
        // disposing before the wait could cut the trace short.
        _session.Stop();
        _copy!.Wait();
        _session.Dispose();
        _session = null;
    }

    public void Report(TextWriter output)
    {
        if (!File.Exists(_file)) return;
        // Writes a converted .etlx file next to the trace, which Dispose also deletes.
        string etlx = TraceLog.CreateFromEventPipeDataFile(_file);
        using var log = new TraceLog(etlx);
        var inclusive = new Dictionary<string, int>();
        var exclusive = new Dictionary<string, int>();
        var byType = new Dictionary<string, long>();
        var bySite = new Dictionary<string, long>();
        int stepSamples = 0, botSamples = 0;
        long allocated = 0;
        var seen = new HashSet<string>();
        foreach (var e in log.Events)
        {
            if (e is GCAllocationTickTraceData tick)
            {
                var frames = Frames(tick.CallStack());
                // An allocation counts under either the step or the bot, whereas the CPU tables
                // below take step samples only.
                if (!frames.Any(f => f.StartsWith(StepFrame, StringComparison.Ordinal) || f.StartsWith(BotFrame, StringComparison.Ordinal))) continue;
                // A tick covers the bytes allocated since the previous one, all credited to the
                // type that triggered it, so the totals are estimates.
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
                // Bot samples are only counted, not broken down; a stack holding both frames goes
                // to the step.
                if (!step)
                {
                    if (frames.Any(f => f.StartsWith(BotFrame, StringComparison.Ordinal))) botSamples++;
                    continue;
                }
                stepSamples++;
                // Only the frames under Step.
                int stepAt = frames.FindIndex(f => f.StartsWith(StepFrame, StringComparison.Ordinal));
                seen.Clear();
                // Frames run from the innermost outwards, so indexes up to stepAt are the step and
                // what it called. The set counts a recursive method once per sample: A, B, A,
                // Step, Main adds one each to A, B and Step.
                for (int i = 0; i <= stepAt; i++)
                    if (seen.Add(frames[i])) Add(inclusive, frames[i], 1);
                // The innermost frame is where the CPU was, so each step sample adds to one
                // exclusive entry.
                if (frames.Count > 0) Add(exclusive, frames[0], 1);
            }
        }
        var ci = CultureInfo.InvariantCulture;
        if (cpu)
        {
            output.WriteLine(string.Create(ci, $"cpu samples: {stepSamples} in the engine step, {botSamples} in the bot"));
            output.WriteLine("  inclusive (share of step samples):");
            // Inclusive shares overlap, since a caller's samples include its callees', so they do
            // not add up to 100%.
            foreach (var (k, v) in inclusive.OrderByDescending(p => p.Value).Take(Top * 2))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, stepSamples),5:F1}%  {k}"));
            output.WriteLine("  exclusive:");
            foreach (var (k, v) in exclusive.OrderByDescending(p => p.Value).Take(Top))
                output.WriteLine(string.Create(ci, $"    {100.0 * v / Math.Max(1, stepSamples),5:F1}%  {k}"));
        }
        if (allocations)
        {
            output.WriteLine(string.Create(ci, $"allocation ticks under the frame loop: ~{allocated / 1024} KB sampled"));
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
        // No frame of the game's own code was found on the stack.
        if (own < 0) return "?";
        var parts = new List<string>();
        for (int i = own; i < frames.Count && parts.Count < 3; i++)
        {
            string f = frames[i];
            int paren = f.IndexOf('(');
            if (paren > 0) f = f[..paren];
            // Compared after the arguments are cut, so direct recursion and neighbouring overloads
            // merge, but a name may return later in the chain.
            if (parts.Count == 0 || parts[^1] != f) parts.Add(f);
        }
        return string.Join("  <- ", parts);
    }

    /// <summary>
    /// Index 0 is the innermost frame. A missing stack gives an empty list, which the filters in
    /// Report then drop.
    /// </summary>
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

    /// <summary>
    /// Generic so that sample counts (int) and byte totals (long) share it; a missing key starts at
    /// the amount.
    /// </summary>
    private static void Add<T>(Dictionary<string, T> d, string key, T amount) where T : System.Numerics.INumber<T>
        => d[key] = d.TryGetValue(key, out var v) ? v + amount : amount;

    public void Dispose()
    {
        // Stopping first closes the trace file, so that it can be deleted. An IOException is
        // swallowed, leaving a temporary file behind rather than failing the run.
        Stop();
        try { File.Delete(_file); } catch (IOException) { }
        try { File.Delete(Path.ChangeExtension(_file, ".etlx")); } catch (IOException) { }
    }
}
