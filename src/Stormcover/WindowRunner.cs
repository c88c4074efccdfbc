using Stormcover.Engine;
using Stormcover.Engine.Raylib;

namespace Stormcover;

/// <summary>Runs the engine in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameEngine engine, LaunchOptions options)
    {
        Stormcover.Game.content.dev.SandboxScene.StartAtNight = options.Night;
        var host = new WindowHost(engine, new WindowOptions
        {
            Width = options.Windowed?.Width ?? 1280,
            Height = options.Windowed?.Height ?? 720,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Stats = options.Stats,
        });
        return host.Run();
    }
}
