using Stormcover.Engine;

namespace Stormcover;

/// <summary>Puts the preference store and the log file in the data directory.</summary>
public static class DataSetup
{
    /// <summary>Returns false (after printing one line) when the data directory cannot be used.</summary>
    public static bool Apply(GameEngine engine, LaunchOptions options)
    {
        if (!DataDirectory.TryPrepare(options.DataDir, out string directory, out string error))
        {
            Console.Error.WriteLine($"stormcover: {error}");
            return false;
        }
        // The log first, so that a store recovered from damage says so in log.txt too.
        engine.Log.AddSink(new FileLogSink(directory));
        engine.Prefs = PreferenceStore.Open(directory, engine.Log);
        return true;
    }
}
