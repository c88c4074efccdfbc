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
/// <item>A corrupt or unreadable <c>prefs.json</c> is moved aside to
/// <c>prefs.json.corrupt-&lt;timestamp&gt;</c>, the backup is tried, then defaults; one log line says
/// which. Nothing here throws into the game.</item>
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

        var main = TryRead(MainPath);
        if (main.Values is not null)
        {
            Adopt(main);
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
        if (backup.Values is not null)
        {
            Adopt(backup);
            IsDirty = true; // puts prefs.json back at the end of the first frame
            _log!.Write(LogLevel.Warning, $"{what}; restored the backup {FileName}{BackupSuffix}.");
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

    private void Adopt(ReadResult r)
    {
        foreach (var (k, v) in r.Values!) _values[k] = v;
        _lastGood = r.Bytes;
        IsDirty = false;
    }

    private readonly record struct ReadResult(Dictionary<string, PrefValue>? Values, byte[]? Bytes, bool Missing, string? Problem);

    private static ReadResult TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new ReadResult(null, null, true, null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, null, e is FileNotFoundException, e.Message);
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

    /// <summary>Renames a damaged file to a name that is not taken; returns the new path, or null.</summary>
    private static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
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
    /// good file is never rewritten by a load and an unchanged flush. A failed save is logged
    /// once, keeps the store dirty, and is tried again on the next flush.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (_directory is null || _saveDisabled)
        {
            MarkClean();
            return;
        }
        string temp = MainPath + TempSuffix;
        try
        {
            byte[] bytes = PrefsFileFormat.Write(_values);
            DurableFile.Write(temp, bytes, toDisk: true);
            if (!File.ReadAllBytes(temp).AsSpan().SequenceEqual(bytes))
                throw new IOException("the written file did not read back whole");

            if (_lastGood is not null && File.Exists(MainPath))
            {
                // The backup only guards against damage from outside, so it skips the disk sync:
                // at every moment prefs.json itself is whole.
                string backupTemp = BackupPath + TempSuffix;
                DurableFile.Write(backupTemp, _lastGood, toDisk: false);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, MainPath, overwrite: true);
            DurableFile.SyncDirectory(_directory);

            _lastGood = bytes;
            IsDirty = false;
            if (_failing) _log?.Write(LogLevel.Info, $"Preferences are saved to '{MainPath}' again.");
            _failing = false;
        }
        catch (Exception e)
        {
            DeleteQuietly(temp);
            if (!_failing) _log?.Write(LogLevel.Warning, $"Preferences could not be saved to '{MainPath}': {e.Message}");
            _failing = true;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
