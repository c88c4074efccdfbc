using System.Runtime.InteropServices;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// The CPU time of every thread of the process, the software renderer's too. On a busy machine
/// it moves far less than the wall clock does, so it is the steadier figure of work per frame.
/// Read without allocating; 0 where the system has no such clock.
/// </summary>
internal static partial class ProcessorTime
{
    private const int ClockProcessCpuTime = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ClockProcessCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}
