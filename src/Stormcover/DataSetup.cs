using Stormcover.Engine;

namespace Stormcover;

/// <summary>Puts the preference store and the log file in the data directory.</summary>
public static class DataSetup
{
    /// <summary>Returns false (after printing one line) when the data directory cannot be used.</summary>
    public static bool Apply(GameEngine engine, LaunchOptions options) => Apply(engine, options, out _);

    /// <summary>As <see cref="Apply(GameEngine, LaunchOptions)"/>, with the exit code the program ends with on failure.</summary>
    public static bool Apply(GameEngine engine, LaunchOptions options, out int exitCode)
    {
        exitCode = ExitCodes.BadInput;
        if (!DataDirectory.TryPrepare(options.DataDir, out string directory, out string error))
        {
            Console.Error.WriteLine($"stormcover: {error}");
            return false;
        }
        // A second game on the same store would write back over this one's progress.
        if (!DataDirectoryLock.Hold(directory, out string? lockProblem))
        {
            Console.Error.WriteLine($"stormcover: {lockProblem}");
            exitCode = ExitCodes.DataDirectoryInUse;
            return false;
        }
        // The log first, so that a store recovered from damage says so in log.txt too.
        engine.Log.AddSink(new FileLogSink(directory));
        if (lockProblem is not null) engine.Log.Write(LogLevel.Warning, lockProblem);
        engine.Prefs = PreferenceStore.Open(directory, engine.Log);
        return true;
    }
}
