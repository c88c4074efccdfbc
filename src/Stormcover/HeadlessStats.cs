using System.Diagnostics;
using System.Globalization;

namespace Stormcover;

/// <summary>
/// --stats without a window: the time and the bytes allocated by each engine step (the game's
/// logic, nothing drawn), over the frames that count, after a warm-up.
/// </summary>
public sealed class HeadlessStats
{
    public const int WarmUpFrames = 60;

    private readonly List<double> _steps = new(8192);
    private long _startTicks;
    private long _startBytes;
    private long _bytes;
    private long _seen;

    public int Count => _steps.Count;

    public void BeginStep()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the step begun last; <paramref name="counts"/> says whether it is one to measure.</summary>
    public void EndStep(bool counts)
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (!counts || ++_seen <= WarmUpFrames) return;
        _steps.Add(ticks * 1000.0 / Stopwatch.Frequency);
        _bytes += bytes;
    }

    public string Summary(string what)
    {
        if (_steps.Count == 0) return $"stats: too few {what} frames (the first {WarmUpFrames} are warm-up)";
        var s = _steps.ToArray();
        Array.Sort(s);
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: {s.Length} {what} frames headless: step ms min {s[0]:F3} median {Pct(s, 0.5):F3} p99 {Pct(s, 0.99):F3}; allocated {_bytes / (double)s.Length:F0} bytes per frame");
    }

    /// <summary>How many times faster than real time a run went.</summary>
    public static string Speed(long frames, double stepSeconds, double wallSeconds)
    {
        double game = frames * stepSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"speed: {frames} frames, {game:F0} game seconds in {wallSeconds:F2} s: {game / Math.Max(wallSeconds, 1e-9):F0} game seconds per wall second");
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
