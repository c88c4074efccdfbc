/*
 * Gathers frame timings through Record and turns them into one line of text in Summary. Record
 * skips the warm-up, takes allocation and CPU baselines on its last frame, then stores each later
 * frame's times and moves the end readings forward. Summary sorts copies, so recording can go on
 * after it.
 */
namespace Stormcover.Engine.Raylib;

/// <summary>Frame and engine-step times and the bytes allocated per frame after a warm-up.</summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private double[] _frames = new double[4096];
    private double[] _steps = new double[4096];
    private int _count;
    private long _seen;
    private long _allocStart;
    private long _allocFrames;
    private long _allocEnd;
    private double _cpuStart;
    private double _cpuEnd;

    public void Record(double frameMs, double stepMs)
    {
        _seen++;
        // The 60th call only sets the baselines; samples start with the 61st, so the differences
        // span exactly the stored frames.
        if (_seen == WarmUpFrames)
        {
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            _cpuStart = ProcessorTime.Milliseconds();
            return;
        }
        if (_seen < WarmUpFrames) return;
        if (_count == _frames.Length)
        {
            Array.Resize(ref _frames, _count * 2);
            Array.Resize(ref _steps, _count * 2);
        }
        _frames[_count] = frameMs;
        _steps[_count] = stepMs;
        _count++;
        _allocFrames++;
        // Counts the calling thread alone, so Record must stay on the thread that took the
        // baseline.
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _cpuEnd = ProcessorTime.Milliseconds();
    }

    public string Summary(int width, int height, int quality, int drawn)
    {
        if (_count == 0) return $"stats: too few frames (the first {WarmUpFrames} are warm-up)";
        var f = _frames.AsSpan(0, _count).ToArray();
        var s = _steps.AsSpan(0, _count).ToArray();
        Array.Sort(f);
        Array.Sort(s);
        double perFrame = _allocFrames == 0 ? 0 : (_allocEnd - _allocStart) / (double)_allocFrames;
        double cpu = _allocFrames == 0 ? 0 : (_cpuEnd - _cpuStart) / _allocFrames;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(ci,
            $"stats: {_count} frames at {width}x{height} quality {quality}, {drawn} objects: frame ms min {f[0]:F2} median {Pct(f, 0.5):F2} p99 {Pct(f, 0.99):F2}; engine step ms median {Pct(s, 0.5):F3} p99 {Pct(s, 0.99):F3}; allocated {perFrame:F0} bytes per frame; cpu ms per frame {cpu:F2}");
    }

    /// <summary>
    /// Nearest rank in an ascending, non-empty array: at 0.5, 4 samples give index 1 and 5 give
    /// index 2.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
