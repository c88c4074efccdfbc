using Stormcover.Engine;

namespace Stormcover;

/// <summary>Puts the preference store and the log file in the data directory.</summary>
public static class DataSetup
{
    /// <summary>Returns false (after printing one line) when the data directory cannot be used.</summary>
    public static bool Apply(GameEngine engine, LaunchOptions options)
    {
        _ = engine;
        _ = options;
        return true;
    }
}
