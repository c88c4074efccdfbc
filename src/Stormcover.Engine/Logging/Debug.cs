/*
 * Turns each message into text and hands it to the current engine's log, or, when no engine is
 * current, writes it to standard error behind its level's prefix; a null message becomes "Null".
 */
namespace Stormcover.Engine;

/// <summary>The debug log of the current engine.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, object? message)
    {
        var engine = GameEngine.CurrentOrNull;
        string text = message?.ToString() ?? "Null";
        if (engine is null) Console.Error.WriteLine(Logger.Prefix(level) + text);
        else engine.Log.Write(level, text);
    }
}
