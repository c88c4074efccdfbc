using System.Globalization;

namespace Stormcover.Engine;

/// <summary>
/// Persistence. The promise: a crash of the game loses nothing written before the last frame
/// ended; a power cut may lose the last save, never the file.
/// <list type="bullet">
/// <item>A save writes <c>prefs.json.tmp</c>, syncs it to disk, reads it back whole, and only
/// then renames it over <c>prefs.json</c> and syncs the directory. <c>prefs.json</c> is therefore
/// always a complete file, old or new.</item>
/// <item>Before that rename, the file being replaced becomes <c>prefs.json.bak</c>, written from the
/// bytes it was last read back as, so only a file known to be whole is ever promoted.</item>
/// <item>A corrupt or unreadable <c>prefs.json</c> (not UTF-8, not JSON, a directory, a pipe) is
/// moved aside to <c>prefs.json.corrupt-&lt;timestamp&gt;</c>, the backup is tried, then defaults;
/// one log line says which. Nothing here throws into the game.</item>
/// <item>A file of ours with some values that do not read keeps every value that does; one log
/// line names the ones skipped, and the original is moved aside so nothing is lost.</item>
/// <item>A save that fails is tried again after 1 s, then after twice as long each time up to a
/// minute, and each kind of failure is logged once, not once per frame.</item>
/// <item>A missing <c>prefs.json</c> with a backup beside it (the game died between moving a
/// damaged file aside and its next save) restores the backup; with neither, the store is fresh.</item>
/// </list>
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";
    private const string TempSuffix = ".tmp";

    private string? _directory;
    private Logger? _log;
    private bool _saveDisabled;
    private bool _failing;

    /// <summary>How long the first retry of a failed save waits; each further failure doubles it, up to <see cref="LastRetryDelayMs"/>.</summary>
    public const int FirstRetryDelayMs = 1000;
    public const int LastRetryDelayMs = 60_000;
    /// <summary>A store file larger than this is not one of ours.</summary>
    public const long MaxFileBytes = 64L << 20;
    /// <summary>How many skipped keys a log line names before it counts the rest.</summary>
    private const int NamedSkips = 10;

    private int _retryDelayMs;
    private long _retryAt;
    private readonly HashSet<string> _failureKinds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _backupFailureKinds = new(StringComparer.Ordinal);

    /// <summary>How many times a save was tried, whether it worked or not.</summary>
    internal int SaveTries { get; private set; }

    /// <summary>Milliseconds on a steady clock; tests turn it by hand.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    // The bytes of prefs.json as last read back whole; what the backup is made from.
    private byte[]? _lastGood;

    /// <summary>Where the store lives on disk, or null for an in-memory store.</summary>
    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

    /// <summary>True when flushes reach the disk.</summary>
    public bool IsPersistent => _directory is not null && !_saveDisabled;

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/>. A missing file gives a fresh store;
    /// a damaged one is moved aside and the backup or defaults are used. Never throws.
    /// </summary>
    public static PreferenceStore Open(string directory, Logger log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferenceStore { _directory = Path.GetFullPath(directory), _log = log };
        try
        {
            store.Load();
        }
        catch (Exception e)
        {
            // Only a fault of our own gets here; keep what was read and never overwrite blindly.
            store._saveDisabled = true;
            log.Write(LogLevel.Warning, $"Preferences in '{store.FilePath}' could not be opened ({e.Message}); preferences will not be saved this session.");
        }
        return store;
    }

    private string MainPath => Path.Combine(_directory!, FileName);
    private string BackupPath => MainPath + BackupSuffix;

    private void Load()
    {
        Directory.CreateDirectory(_directory!);
        DeleteQuietly(MainPath + TempSuffix);
        DeleteQuietly(BackupPath + TempSuffix);
        ClearBackupPath();

        var main = TryRead(MainPath);
        if (main.File is { } file)
        {
            if (file.Skipped.Count == 0)
            {
                Adopt(file, main.Bytes);
                return;
            }
            KeepWhatReads(file);
            return;
        }

        string what;
        if (main.Missing)
        {
            if (!File.Exists(BackupPath)) return; // a first run: a fresh store, nothing to say
            what = $"Preferences file '{MainPath}' was missing";
        }
        else
        {
            what = $"Preferences file '{MainPath}' was unreadable ({main.Problem})";
            string? aside = MoveAside(MainPath, out string? moveProblem);
            if (aside is null)
            {
                // Saving would replace a file we could neither read nor move: keep it untouched.
                _saveDisabled = true;
                what += $" and could not be moved aside ({moveProblem}), so preferences will not be saved this session";
            }
            else what += $"; moved it to {Path.GetFileName(aside)}";
        }

        var backup = TryRead(BackupPath);
        if (backup.File is { } saved)
        {
            Adopt(saved, saved.Skipped.Count == 0 ? backup.Bytes : null);
            IsDirty = !_saveDisabled; // puts prefs.json back at the end of the first frame
            string without = saved.Skipped.Count == 0 ? "" : $" without {Names(saved.Skipped)}, which could not be read";
            _log!.Write(LogLevel.Warning, $"{what}; restored the backup {FileName}{BackupSuffix}{without}.");
            return;
        }

        string tail = "";
        if (!backup.Missing)
        {
            string? aside = MoveAside(BackupPath, out _);
            tail = $" (the backup was unreadable: {backup.Problem}{(aside is null ? "" : $"; moved it to {Path.GetFileName(aside)}")})";
        }
        IsDirty = !_saveDisabled;
        _log!.Write(LogLevel.Warning, $"{what}; starting with default preferences{tail}.");
    }

    /// <summary>
    /// One bad value must not cost the player his cash and unlocks: keep the rest, and move the
    /// file aside so what was skipped can still be found. The first frame writes a clean file.
    /// </summary>
    private void KeepWhatReads(PrefsFile file)
    {
        Adopt(file, null);
        string line = $"Preferences file '{MainPath}' held {Plural(file.Skipped.Count, "value")} that could not be read ({Names(file.Skipped)}); "
            + $"kept the other {Plural(file.Values.Count, "value")}";
        string? aside = MoveAside(MainPath, out string? moveProblem);
        if (aside is null)
        {
            _saveDisabled = true;
            line += $", but could not move the file aside ({moveProblem}), so preferences will not be saved this session";
        }
        else
        {
            line += $" and moved the original to {Path.GetFileName(aside)}";
            IsDirty = true;
        }
        _log!.Write(LogLevel.Warning, line + ".");
    }

    private static string Plural(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    private static string Names(List<string> names)
        => names.Count <= NamedSkips ? string.Join(", ", names) : $"{string.Join(", ", names.Take(NamedSkips))} and {names.Count - NamedSkips} more";

    /// <summary>A directory where the backup goes would refuse every save; it is moved aside.</summary>
    private void ClearBackupPath()
    {
        if (!Directory.Exists(BackupPath)) return;
        string? aside = MoveAside(BackupPath, out string? problem);
        _log!.Write(LogLevel.Warning, aside is null
            ? $"Preferences backup '{BackupPath}' is a directory, not a file, and could not be moved aside ({problem}); saves go on without a backup."
            : $"Preferences backup '{BackupPath}' was a directory, not a file; moved it to {Path.GetFileName(aside)}.");
    }

    private void Adopt(PrefsFile file, byte[]? bytes)
    {
        foreach (var (k, v) in file.Values) _values[k] = v;
        _lastGood = bytes;
        IsDirty = false;
    }

    private readonly record struct ReadResult(PrefsFile? File, byte[]? Bytes, bool Missing, string? Problem);

    private static ReadResult TryRead(string path)
    {
        switch (RegularFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case FileReadOutcome.Read: break;
            case FileReadOutcome.Missing: return new ReadResult(null, null, true, null);
            default: return new ReadResult(null, null, false, problem);
        }
        try
        {
            return new ReadResult(PrefsFileFormat.Read(bytes), bytes, false, null);
        }
        catch (FormatException e)
        {
            return new ReadResult(null, null, false, e.Message);
        }
    }

    /// <summary>Renames a damaged file (or whatever stands in its place) to a name that is not taken; returns the new path, or null.</summary>
    private static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the store if it changed since the last write. A clean store writes nothing, so a
    /// good file is never rewritten by a load and an unchanged flush. A failed save keeps the
    /// store dirty and is tried again once its wait is over.
    /// </summary>
    public void Flush() => Flush(waitOut: false);

    /// <summary>The last save of a session: tried at once, even while a failed save is waiting for its retry.</summary>
    public void FlushNow() => Flush(waitOut: true);

    private void Flush(bool waitOut)
    {
        if (!IsDirty) return;
        if (_directory is null || _saveDisabled)
        {
            MarkClean();
            return;
        }
        // A save that cannot reach the disk must not cost a write and a sync on every frame.
        if (_failing && !waitOut && Clock() < _retryAt) return;
        string temp = MainPath + TempSuffix;
        SaveTries++;
        try
        {
            byte[] bytes = PrefsFileFormat.Write(_values);
            DurableFile.Write(temp, bytes, toDisk: true);
            if (!File.ReadAllBytes(temp).AsSpan().SequenceEqual(bytes))
                throw new IOException("the written file did not read back whole");

            if (_lastGood is not null && File.Exists(MainPath)) WriteBackup(_lastGood);
            File.Move(temp, MainPath, overwrite: true);
            DurableFile.SyncDirectory(_directory);

            _lastGood = bytes;
            IsDirty = false;
            if (_failing) _log?.Write(LogLevel.Info, $"Preferences are saved to '{MainPath}' again.");
            _failing = false;
            _retryDelayMs = 0;
            _failureKinds.Clear();
        }
        catch (Exception e)
        {
            DeleteQuietly(temp);
            _retryDelayMs = _retryDelayMs == 0 ? FirstRetryDelayMs : Math.Min(_retryDelayMs * 2, LastRetryDelayMs);
            _retryAt = Clock() + _retryDelayMs;
            _failing = true;
            if (_failureKinds.Add(KindOf(e)))
                _log?.Write(LogLevel.Warning, $"Preferences could not be saved to '{MainPath}': {e.Message} (trying again in {_retryDelayMs / 1000} s, then less often)");
        }
    }

    /// <summary>
    /// The backup only guards against damage from outside, so it skips the disk sync: at every
    /// moment prefs.json itself is whole. A backup that cannot be written does not stop the save.
    /// </summary>
    private void WriteBackup(byte[] lastGood)
    {
        string backupTemp = BackupPath + TempSuffix;
        try
        {
            DurableFile.Write(backupTemp, lastGood, toDisk: false);
            File.Move(backupTemp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(backupTemp);
            if (_backupFailureKinds.Add(KindOf(e)))
                _log?.Write(LogLevel.Warning, $"Preferences backup could not be written to '{BackupPath}': {e.Message}; saving without it.");
        }
    }

    /// <summary>Failures of one kind (a full disk, a refused write) are told apart by their type and code, not their text.</summary>
    private static string KindOf(Exception e) => $"{e.GetType().FullName}:{e.HResult}";

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
