using System.Diagnostics;
using Raylib_cs;
using Stormcover.Engine;
using Stormcover.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window: reads the devices into the input model, steps the engine
/// once per drawn frame with the real time that passed, draws the scene, then the overlay (UI),
/// then lets the audio back-end catch up. The window and every GL call stay on this thread.
/// </summary>
public sealed class WindowHost(GameEngine engine, WindowOptions options)
{
    public GameEngine Engine { get; } = engine;

    public WindowOptions Options { get; } = options;

    /// <summary>The UI's drawing, called after the 3D scene.</summary>
    public IOverlayDrawer? Overlay { get; set; }

    /// <summary>The audio back-end's per-frame update, called after drawing.</summary>
    public Action<GameEngine>? AudioUpdate { get; set; }

    /// <summary>
    /// Extra named buttons held while a letter key is down, for keys the program adds beside the
    /// standard inputs (developer keys). Set before <see cref="Run"/>.
    /// </summary>
    public IReadOnlyList<(char Letter, string Button)> KeyButtons { get; set; } = [];

    /// <summary>Called after the devices are read and before the engine steps (a bot presses its inputs here).</summary>
    public Action<GameEngine>? BeforeStep { get; set; }

    /// <summary>
    /// Called once the window and the shaders are up, before the first frame, so that launch work
    /// on other threads overlaps the window's start; an exit code returned ends the run there.
    /// </summary>
    public Func<int?>? Opened { get; set; }

    /// <summary>Opens the window and runs until it closes, the game quits or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        if (Options.Screenshot is { } shot && ScreenshotProblem(shot) is { } problem)
        {
            Console.Error.WriteLine($"stormcover: cannot save the screenshot: {problem}");
            return 2;
        }
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("stormcover: no display to open a window on; run under xvfb-run -a, or use --headless");
            return 3;
        }
        var startQuality = GraphicsQuality.Get(Engine.QualityLevel);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!Options.Stats) flags |= ConfigFlags.VSyncHint;
        if (startQuality.msaaSamples > 0) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        DisplayLoss.Watch(Engine);
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        LaunchTimeline.Mark("window and GL");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("stormcover: the window could not be opened; run under xvfb-run -a, or use --headless");
            return 3;
        }
        try
        {
            return Loop();
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>Whether there is a display a window could open on (always true off Linux and BSD).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private int Loop()
    {
        ConfigureWindow();
        using var scene = new SceneRenderer();
        LaunchTimeline.Mark("shaders");
        if (Opened?.Invoke() is { } early) return early;
        using var target = new ScaledTarget();
        var snapshots = new SnapshotRenderer(scene);
        using var input = new InputMapper(KeyButtons);
        var stats = Options.Stats ? new FrameStats() : null;
        FramePhases.On = stats is not null;
        bool locked = false, hidden = false;
        long frame = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool shotSaved = false;
        int code = 0;

        while (true)
        {
            bool closing = RL.WindowShouldClose() || Engine.QuitRequested;
            if (closing && (Options.Screenshot is null || shotSaved)) break;

            double now = clock.Elapsed.TotalSeconds;
            double dt = frame == 0 || Options.FixedStep ? 1.0 / 60.0 : now - last;
            last = now;
            double frameStart = now;

            var (w, h) = ReadDevices(input, ref locked, ref hidden);
            BeforeStep?.Invoke(Engine);

            double stepStart = clock.Elapsed.TotalMilliseconds;
            FramePhases.Start();
            Engine.Step(dt);
            FramePhases.End(FramePhases.Step);
            double stepMs = clock.Elapsed.TotalMilliseconds - stepStart;
            frame++;
            if (frame == FrameStats.WarmUpFrames) FramePhases.Reset();
            bool lastFrame = closing || Engine.QuitRequested || (Options.Frames is { } n && frame >= n)
                || (Options.QuitFile is { } quitFile && frame % 10 == 0 && File.Exists(quitFile));

            snapshots.ServeOne(Engine);
            string? shot = lastFrame ? Options.Screenshot : null;
            if (shot is not null) shotSaved = true;
            var dump = lastFrame && Options.DumpScene is not null ? new SceneDump() : null;
            Record(scene, dump, w, h);
            if (frame == 1) LaunchTimeline.Mark("first step");
            if (!DrawFrame(scene, target, w, h, shot)) code = 4;
            if (frame == 1) LaunchTimeline.FirstFrame();
            if (dump is not null)
            {
                Record(scene, null, w, h);
                dump.Write(Options.DumpScene!);
            }
            AudioUpdate?.Invoke(Engine);

            stats?.Record((clock.Elapsed.TotalSeconds - frameStart) * 1000.0, stepMs);
            FramePhases.FrameDone();
            if (lastFrame) break;
        }
        if (stats is not null)
        {
            Console.WriteLine(stats.Summary(Engine.ScreenWidth, Engine.ScreenHeight, Engine.QualityLevel, scene.DrawnObjects));
            if (Overlay is UI.UiDrawer ui) Console.WriteLine(ui.StatsLine());
            Console.WriteLine(FramePhases.Summary());
            Console.WriteLine(LaunchTimeline.Summary());
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"memory: peak {LaunchTimeline.PeakMemoryMiB():F0} MiB"));
        }
        return code;
    }

    /// <summary>Starts (or, with null, stops) writing what the scene and the overlay draw into a dump.</summary>
    private void Record(SceneRenderer scene, SceneDump? dump, int w, int h)
    {
        scene.Recording = dump;
        if (Overlay is IRecordingOverlay o) o.Recording = dump;
        if (dump is null) return;
        var q = GraphicsQuality.Get(Engine.QualityLevel);
        dump.Value("window", w, h);
        dump.Value("quality", Engine.QualityLevel, q.resolutionScale, q.msaaSamples);
    }

    private void ConfigureWindow()
    {
        RL.SetExitKey(KeyboardKey.Null); // Esc is the game's pause key
        if (Options.Fullscreen) RL.ToggleBorderlessWindowed();
        int cap = Options.FrameCap > 0 ? Options.FrameCap : Math.Max(60, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        RL.SetTargetFPS(Options.Stats ? 0 : cap);
    }

    /// <summary>Reads the window size, cursor and devices into the engine; returns the window size.</summary>
    private (int Width, int Height) ReadDevices(InputMapper input, ref bool locked, ref bool hidden)
    {
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        Engine.ScreenWidth = w;
        Engine.ScreenHeight = h;
        ApplyCursor(ref locked, ref hidden);
        input.Update(Engine.Input, locked);
        return (w, h);
    }

    /// <summary>
    /// Draws the scene (into a scaled target when the quality renders below window size), then the
    /// overlay, and saves the screenshot if one is asked for; false if that save failed.
    /// </summary>
    private bool DrawFrame(SceneRenderer scene, ScaledTarget target, int w, int h, string? screenshot)
    {
        var q = GraphicsQuality.Get(Engine.QualityLevel);
        int rw = Math.Max(1, (int)MathF.Round(w * q.resolutionScale));
        int rh = Math.Max(1, (int)MathF.Round(h * q.resolutionScale));
        bool scaled = rw != w || rh != h;
        if (scaled) target.Fit(rw, rh);

        RL.BeginDrawing();
        if (scaled)
        {
            RL.BeginTextureMode(target.texture);
            scene.Draw(Engine, rw, rh);
            RL.EndTextureMode();
            RL.ClearBackground(Raylib_cs.Color.Black); // the depth the UI tests against too
            target.Present(rw, rh, w, h);
            FramePhases.End(FramePhases.Present);
        }
        else
        {
            scene.Draw(Engine, w, h);
        }
        UiOverThe3D();
        Overlay?.Draw(Engine, w, h);
        Rlgl.DrawRenderBatchActive();
        FramePhases.End(FramePhases.Ui);
        bool saved = screenshot is null || SaveScreenshot(screenshot);
        RL.EndDrawing();
        FramePhases.End(FramePhases.Swap);
        return saved;
    }

    /// <summary>
    /// The UI always draws over the view and the held gun: the scene leaves depth testing on, and
    /// where it drew straight into the window (full resolution) the gun's depth would hide buttons.
    /// </summary>
    private static void UiOverThe3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The render texture a scaled-down scene is drawn into, remade when its size changes.</summary>
    private sealed class ScaledTarget : IDisposable
    {
        public RenderTexture2D texture;
        private int _w, _h;

        public void Fit(int w, int h)
        {
            if (w == _w && h == _h) return;
            Unload();
            texture = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            _w = w;
            _h = h;
        }

        /// <summary>
        /// Scales the drawn scene up over the whole window. It covers every pixel and is opaque, so
        /// it is drawn without blending: the window is never read back. The colour is multiplied by
        /// the target's alpha (the shadows blended into the target left it below one), as it was
        /// when the scene used to be blended onto black.
        /// </summary>
        public void Present(int rw, int rh, int w, int h)
        {
            if (_upscale.Id == 0) _upscale = RL.LoadShaderFromMemory(null, UpscaleFragment);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.BeginShaderMode(_upscale);
            RL.DrawTexturePro(texture.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, w, h), default, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            Rlgl.EnableColorBlend();
        }

        private Shader _upscale;

        private const string UpscaleFragment = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main()
            {
                vec4 t = texture(texture0, fragTexCoord);
                finalColor = vec4(t.rgb * t.a, 1.0);
            }
            """;

        private void Unload()
        {
            if (_w > 0) RL.UnloadRenderTexture(texture);
            _w = _h = 0;
        }

        public void Dispose()
        {
            Unload();
            if (_upscale.Id != 0) RL.UnloadShader(_upscale);
            _upscale = default;
        }
    }

    private void ApplyCursor(ref bool locked, ref bool hidden)
    {
        // Whatever covers the game and holds its input (a full-screen ad) is pressed with a free pointer.
        bool covered = Engine.Input.GameInputBlocked;
        bool wantLock = Engine.CursorLock == CursorLockMode.Locked && !covered;
        bool wantHidden = !Engine.CursorVisible && !covered;
        if (wantLock != locked)
        {
            if (wantLock) RL.DisableCursor();
            else RL.EnableCursor();
            locked = wantLock;
            hidden = wantLock;
        }
        if (!locked && wantHidden != hidden)
        {
            if (wantHidden) RL.HideCursor();
            else RL.ShowCursor();
            hidden = wantHidden;
        }
    }

    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null.</summary>
    private static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path"; }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"'{path}' must end in .png";
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"the folder '{dir}' does not exist";
        return null;
    }

    /// <summary>Saves what has been drawn so far this frame; raylib's own screenshot call drops directories.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        if (ScreenshotProblem(path) is { } problem)
        {
            Console.Error.WriteLine($"stormcover: cannot save the screenshot: {problem}");
            return false;
        }
        var img = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(img, full))
            {
                Console.Error.WriteLine($"stormcover: could not write the screenshot to '{full}'");
                return false;
            }
            return true;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }
}
