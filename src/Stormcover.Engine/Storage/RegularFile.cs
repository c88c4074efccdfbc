namespace Stormcover.Engine;

/// <summary>What became of an attempt to read a file whole.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,
    /// <summary>A directory, or something with no length that cannot be told from one: a pipe, a device, a socket, an empty file.</summary>
    NotRegular,
    TooLarge,
    Unreadable,
}

/// <summary>
/// Reads files that a person may have replaced with anything. Opening a named pipe waits for a
/// writer and a device never ends, so a path is only opened when it names something with a
/// length: pipes, devices and sockets all report none. An empty regular file looks the same
/// and is refused with them, which costs nothing: no file of ours is ever empty.
/// </summary>
public static class RegularFile
{
    /// <summary>Reads the whole file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long. Never throws for what is on disk.</summary>
    public static FileReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a directory, not a file";
                return FileReadOutcome.NotRegular;
            }
            var info = new FileInfo(path);
            // A link's own length is that of its target's name; what is read is the target.
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (!target.Exists)
            {
                if (Directory.Exists(target.FullName))
                {
                    problem = "it is a directory, not a file";
                    return FileReadOutcome.NotRegular;
                }
                problem = "the file does not exist";
                return FileReadOutcome.Missing;
            }
            long length = target.Length;
            if (length == 0)
            {
                problem = "it is empty or not a regular file (a pipe, a device or a socket)";
                return FileReadOutcome.NotRegular;
            }
            if (length > maxBytes)
            {
                problem = $"it is {Size(length)}, more than the {Size(maxBytes)} it may be";
                return FileReadOutcome.TooLarge;
            }
            using var fs = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // One byte more than measured, so a file that grows while it is read is caught.
            var buffer = new byte[length + 1];
            int got = 0, n;
            while (got < buffer.Length && (n = fs.Read(buffer, got, buffer.Length - got)) > 0) got += n;
            if (got > length)
            {
                problem = "it grew while it was being read";
                return FileReadOutcome.Unreadable;
            }
            bytes = buffer[..got];
            return FileReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "the file does not exist";
            return FileReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return FileReadOutcome.Unreadable;
        }
    }

    private static string Size(long bytes)
        => bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MB" : bytes >= 1 << 10 ? $"{bytes / (1 << 10)} KB" : $"{bytes} bytes";
}
