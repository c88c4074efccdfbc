using Stormcover.Engine;
using Stormcover.Engine.Raylib;

namespace Stormcover;

/// <summary>Runs the engine in a desktop window.</summary>
public static class WindowRunner
{
    /// <summary>Runs until the window closes; <paramref name="opened"/> runs once the window is up and may end the run with an exit code.</summary>
    public static int Run(GameEngine engine, LaunchOptions options, Action<GameEngine>? beforeStep = null, Func<int?>? opened = null)
    {
        Stormcover.Game.content.dev.SandboxScene.StartAtNight = options.Night;
        var host = new WindowHost(engine, new WindowOptions
        {
            Width = options.Windowed?.Width ?? 1280,
            Height = options.Windowed?.Height ?? 720,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            QuitFile = options.QuitFile,
            Screenshot = options.Screenshot,
            Stats = options.Stats,
            FixedStep = options.FixedStep,
            DumpScene = options.DumpScene,
        });
        host.BeforeStep = beforeStep;
        host.Opened = opened;
        host.KeyButtons = Stormcover.Game.content.dev.DevInputs.Keys;
        // The GL context takes the UI's textures with it when the window closes.
        host.Overlay = new Stormcover.Engine.Raylib.UI.UiDrawer(line => engine.Log.Write(LogLevel.Warning, line));
        using var audio = Stormcover.Engine.Raylib.Audio.RaylibAudioBackend.Attach(engine);
        if (audio is not null) host.AudioUpdate = _ => audio.Update();
        return host.Run();
    }
}
