using Stormcover.Game.gameplay;

namespace Stormcover.Monkey.Tests;

/// <summary>Runs the program's launch in this process, from a fresh game, and keeps what it printed.</summary>
internal static class Launches
{
    public static (int Code, string Output) Run(params string[] args)
    {
        GameStatics.Reset();
        var options = CommandLine.Parse(args);
        var was = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try { return (Launcher.Run(options), output.ToString()); }
        finally
        {
            Console.SetOut(was);
            GameStatics.Reset();
        }
    }

    /// <summary>The hash a replay printed for its final state.</summary>
    public static string ReplayHash(string output)
    {
        var line = output.Split('\n').Single(l => l.StartsWith("replay: frames", StringComparison.Ordinal));
        return line[(line.LastIndexOf("hash ", StringComparison.Ordinal) + 5)..].Trim();
    }

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "stormcover-monkey-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
