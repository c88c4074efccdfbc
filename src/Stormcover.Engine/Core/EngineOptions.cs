namespace Stormcover.Engine;

public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Tests set this so an exception in a component fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The preference store; an in-memory one when none is given.</summary>
    public PreferenceStore? Prefs { get; init; }

    public IPlatform? Platform { get; init; }

    /// <summary>Also write the log to standard error.</summary>
    public bool LogToStandardError { get; init; }
}
