using Stormcover.Engine;

namespace Stormcover;

/// <summary>Runs the engine in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameEngine engine, LaunchOptions options)
    {
        _ = engine;
        _ = options;
        Console.Error.WriteLine("stormcover: the window host is not built yet; run with --headless");
        return 1;
    }
}
