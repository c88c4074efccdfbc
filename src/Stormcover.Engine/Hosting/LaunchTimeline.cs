using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stormcover.Engine;

/// <summary>
/// Where the time from launch to the first presented frame goes: each phase marks its end, and
/// --stats prints the list (the runtime's own start is the time before the first mark's phase began).
/// </summary>
public static class LaunchTimeline
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Phase, double AtMs)> Marks = new();
    private static double _first = -1;
    private static long _jitMethods;
    private static double _jitMs;
    private static long _jitMainMethods;
    private static double _jitMainMs;

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceLaunchMs
    {
        get
        {
            using var p = Process.GetCurrentProcess();
            return (DateTime.Now - p.StartTime).TotalMilliseconds;
        }
    }

    /// <summary>Notes that <paramref name="phase"/> has just ended.</summary>
    public static void Mark(string phase)
    {
        double at = SinceLaunchMs;
        lock (Gate) Marks.Add((phase, at));
    }

    /// <summary>Notes the first presented frame (later calls are ignored).</summary>
    public static void FirstFrame()
    {
        if (_first >= 0) return;
        _first = SinceLaunchMs;
        // What the JIT still compiled on the way (every thread): code the precompiled build lacks.
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        _jitMainMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitMainMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Mark("first frame");
    }

    /// <summary>Launch to the first presented frame, or -1 before it.</summary>
    public static double FirstFrameMs => _first;

    /// <summary>One line: each phase and how long it took.</summary>
    public static string Summary()
    {
        var sb = new StringBuilder("launch:");
        double prev = 0;
        lock (Gate)
        {
            foreach (var (phase, at) in Marks)
            {
                sb.Append(CultureInfo.InvariantCulture, $" {phase} {at - prev:F0}");
                prev = at;
            }
        }
        sb.Append(CultureInfo.InvariantCulture, $" ms; first frame {_first:F0} ms after launch; jit {_jitMethods} methods {_jitMs:F0} ms ({_jitMainMethods} methods {_jitMainMs:F0} ms on the frame's thread)");
        return sb.ToString();
    }

    /// <summary>The process's peak resident memory in MiB (0 where the system does not say).</summary>
    public static double PeakMemoryMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
