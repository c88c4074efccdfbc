using Stormcover.Engine;
using Stormcover.Engine.Raylib;

namespace Stormcover;

/// <summary>Runs the engine in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameEngine engine, LaunchOptions options, Action<GameEngine>? beforeStep = null)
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
        host.KeyButtons = Stormcover.Game.content.dev.DevInputs.Keys;
        // The GL context takes the UI's textures with it when the window closes.
        host.Overlay = new Stormcover.Engine.Raylib.UI.UiDrawer(line => engine.Log.Write(LogLevel.Warning, line));
        using var audio = Stormcover.Engine.Raylib.Audio.RaylibAudioBackend.Attach(engine);
        if (audio is not null)
        {
            host.AudioUpdate = _ => audio.Update();
            _ = StartupTrim.Run(); // the start's garbage is given back before the window's set-up adds to it
        }
        else Launcher.Silent();
        return host.Run();
    }
}
