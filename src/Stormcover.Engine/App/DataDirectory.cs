namespace Stormcover.Engine;

/// <summary>
/// Where the preferences and the log live: <c>--data-dir DIR</c>, else <c>$STORMCOVER_DATA_DIR</c>,
/// else <c>$XDG_DATA_HOME/stormcover</c>, else <c>~/.local/share/stormcover</c>.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "STORMCOVER_DATA_DIR";
    public const string FolderName = "stormcover";

    /// <summary>
    /// Picks the directory. Empty settings count as unset, and a relative <c>XDG_DATA_HOME</c> is
    /// ignored as the XDG rules ask. Returns null, with the reason, when nothing names a place.
    /// </summary>
    public static string? Resolve(string? flag, Func<string, string?> environment, string? home, out string? problem)
    {
        problem = null;
        if (flag is not null)
        {
            if (flag.Length == 0) { problem = "--data-dir was given an empty path"; return null; }
            return Path.GetFullPath(flag);
        }
        string? own = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(own)) return Path.GetFullPath(own);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, FolderName);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", FolderName);
        problem = $"no home directory is known; set --data-dir DIR or {EnvironmentVariable}";
        return null;
    }

    /// <summary>
    /// Resolves the directory for this process, creates it and checks that a file can be written
    /// there. On failure <paramref name="error"/> is one line saying what to do.
    /// </summary>
    public static bool TryPrepare(string? flag, out string path, out string error)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? resolved;
        try
        {
            resolved = Resolve(flag, Environment.GetEnvironmentVariable, home, out string? problem);
            if (resolved is null)
            {
                path = "";
                error = $"cannot choose a data directory: {problem}";
                return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = flag ?? "";
            error = $"cannot use the data directory '{path}': {e.Message}; pick another with --data-dir DIR";
            return false;
        }
        path = resolved;
        if (!TryUse(resolved, out string? why))
        {
            error = $"cannot use the data directory '{resolved}': {why}; pick another with --data-dir DIR";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Creates the directory and proves it writable with a probe file that deletes itself.</summary>
    public static bool TryUse(string directory, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(directory)) { problem = "it is a file, not a directory"; return false; }
            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
