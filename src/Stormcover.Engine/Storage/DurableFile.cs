using System.Runtime.InteropServices;

namespace Stormcover.Engine;

/// <summary>File writes that reach the disk before anything is renamed over a good file.</summary>
internal static class DurableFile
{
    /// <summary>Writes the whole file and, when asked, waits until the disk has it (fsync).</summary>
    public static void Write(string path, byte[] bytes, bool toDisk)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: toDisk);
    }

    private static bool _directorySyncUnavailable;

    /// <summary>
    /// Makes a rename in the directory durable. Only Unix-like systems can fsync a directory;
    /// elsewhere, or if the call is refused, this quietly does nothing: what is at stake then is
    /// the last save, never the file itself.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (_directorySyncUnavailable) return;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            _directorySyncUnavailable = true;
            return;
        }
        try
        {
            int fd = Native.open(directory, Native.O_RDONLY);
            if (fd < 0) return;
            _ = Native.fsync(fd);
            _ = Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _directorySyncUnavailable = true;
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
