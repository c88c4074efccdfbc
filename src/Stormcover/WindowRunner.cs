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
        host.KeyButtons = Stormcover.Game.content.dev.DevInputs.Keys;
        // The font lookup and the sound device are slow to open and touch no GL: they open on
        // workers while the window does, and join the engine on this thread once it is up.
        // The log is this thread's: what the UI says while it is made elsewhere waits for the join.
        int window = Environment.CurrentManagedThreadId;
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var fonts = Task.Run(() => new Stormcover.Engine.Raylib.UI.UiDrawer(line =>
        {
            if (Environment.CurrentManagedThreadId == window) engine.Log.Write(LogLevel.Warning, line);
            else said.Enqueue(line);
        }));
        var device = Task.Run(() => Stormcover.Engine.Raylib.Audio.RaylibAudioBackend.TryCreate(engine.Log));
        host.Opened = () =>
        {
            // The GL context takes the UI's textures with it when the window closes.
            host.Overlay = fonts.Result;
            while (said.TryDequeue(out var line)) engine.Log.Write(LogLevel.Warning, line);
            var audio = device.Result;
            AudioSystem.Of(engine).SetBackend(audio);
            if (audio is not null)
            {
                host.AudioUpdate = _ => audio.Update();
                _ = StartupTrim.Run(); // the start's garbage is given back before the first scene adds to it
            }
            else Launcher.Silent();
            LaunchTimeline.Mark("fonts and audio");
            return opened?.Invoke();
        };
        try
        {
            return host.Run();
        }
        finally
        {
            // Opened or not, the device is closed after the window.
            try { device.Result?.Dispose(); }
            catch (AggregateException) { }
        }
    }
}
