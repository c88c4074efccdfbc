namespace Stormcover.Engine;

/// <summary>
/// One game per data directory. Two games saving into one store would each write back what they
/// had, and one's progress would vanish under the other's; so the first to start holds a lock
/// file there and a second one is turned away. The lock is the system's own (it goes when the
/// process does, however it ends), so a crash never leaves a directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "stormcover.lock";

    // Error codes of a lock held elsewhere: EWOULDBLOCK on Linux and on the BSDs, a sharing violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private static readonly Dictionary<string, DataDirectoryLock> Held = new(StringComparer.Ordinal);

    private readonly FileStream _file;

    private DataDirectoryLock(string directory, FileStream file)
    {
        Directory = directory;
        _file = file;
    }

    public string Directory { get; }

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> for as long as this object lives. Returns null
    /// when another holder has it; <paramref name="problem"/> then says so in words a player
    /// understands. A directory whose lock cannot be made at all is not refused: nothing is known
    /// to be at risk, and <paramref name="problem"/> says why it runs unlocked.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out string? problem, out bool inUse)
    {
        problem = null;
        inUse = false;
        string path = Path.Combine(directory, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
        {
            inUse = true;
            problem = $"the data directory '{directory}' is in use by another Stormcover; close that one, or give this one a directory of its own with --data-dir DIR";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory '{directory}' could not be locked ({e.Message}), so a second game started on it would not be stopped";
            return null;
        }
        return new DataDirectoryLock(directory, file);
    }

    /// <summary>
    /// Holds the lock on <paramref name="directory"/> until the process ends. A directory this
    /// process already holds is granted again, so a tool or test that makes one engine after
    /// another on the same directory is not turned away by itself. False (with one line in
    /// <paramref name="problem"/>) when another process holds it.
    /// </summary>
    public static bool Hold(string directory, out string? problem)
    {
        string key = Path.GetFullPath(directory);
        lock (Held)
        {
            problem = null;
            if (Held.ContainsKey(key)) return true;
            var taken = TryTake(key, out problem, out bool inUse);
            if (taken is not null) Held[key] = taken;
            return !inUse;
        }
    }

    public void Dispose() => _file.Dispose();
}
