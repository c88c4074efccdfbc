using System.Runtime.InteropServices;

namespace Stormcover;

/// <summary>The C library's allocator, set up for this process before its threads start.</summary>
internal static class NativeHeap
{
    private const int ArenaMax = -8; // glibc's M_ARENA_MAX

    /// <summary>
    /// By default glibc gives each thread that allocates an arena of its own, up to eight per
    /// core, and what one thread frees stays resident in its arena. The software renderer's
    /// threads and the runtime's workers allocate little each, so two arenas serve them all and
    /// the process holds megabytes less. False (nothing changed) off glibc.
    /// </summary>
    public static bool ShareArenas()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(ArenaMax, 2) == 1; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int mallopt(int param, int value);
}
