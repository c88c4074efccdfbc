using System.Runtime.ExceptionServices;

namespace Stormcover.Engine;

/// <summary>
/// One engine instance: its objects, clocks, routines, scenes, input, store and log. The static
/// faces (Time, SceneManager, PlayerPrefs, Input, Debug) resolve to the current instance, so every
/// test builds its own engine.
///
/// A frame, in order: input is sampled; pending Starts run; Updates and LateUpdates in creation
/// order; routines resume and delayed calls fire; destroys and scene switches are committed; the
/// store flushes if written; then the host draws.
/// </summary>
public sealed partial class GameEngine
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _deferred = new();
    private readonly List<IFrameSystem> _systems = new();
    private Component[] _buffer = new Component[256];
    private Component[] _startBuffer = new Component[64];
    private int _buildDepth;
    private int _creationCounter;
    private bool _anyDestroyed;
    private readonly bool _rethrow;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _rethrow = options.RethrowExceptions;
        Log = new Logger();
        if (options.LogToStandardError) Log.AddSink(new StandardErrorLogSink());
        Random = new RandomSource(options.Seed);
        Prefs = options.Prefs ?? new PreferenceStore();
        Platform = options.Platform ?? new HeadlessPlatform();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
        _current = this;
    }

    /// <summary>The engine the static faces use on this thread.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread: create a GameEngine first.");

    public static GameEngine? CurrentOrNull => _current;

    public void MakeCurrent() => _current = this;

    public TimeState TimeState { get; } = new();
    public InputModel Input { get; } = new();
    public Logger Log { get; }
    public RandomSource Random { get; }
    public PreferenceStore Prefs { get; set; }
    public IPlatform Platform { get; set; }
    public SceneSystem Scenes { get; }
    internal RoutineScheduler Routines { get; }

    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;
    public bool CursorVisible { get; set; } = true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int QualityLevel { get; set; } = 2;

    /// <summary>The quality was chosen for this run from outside (the command line): the game's own choice is not applied.</summary>
    public bool QualityPinned { get; set; }
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Enlarges (above 1) or shrinks every canvas that follows it; kept within 0.5..2.</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 2f);
    }

    private float _uiScale = 1f;
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Live objects in creation order (read-only view, for hosts and tools).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Live components in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    public int RunningRoutineCount => Routines.Count;

    // Systems --------------------------------------------------------------------------------

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Pass a static lambda (<c>static e => new X(e)</c>) so a lookup every frame allocates nothing.</summary>
    public T GetOrAddSystem<T>(Func<GameEngine, T> create) where T : class, IFrameSystem
    {
        var s = GetSystem<T>();
        if (s is null) { s = create(this); _systems.Add(s); }
        return s;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IFrameSystem
    {
        var s = GetSystem<T>();
        if (s is null) { s = create(); _systems.Add(s); }
        return s;
    }

    // The frame ------------------------------------------------------------------------------

    /// <summary>Advances the engine by one frame of <paramref name="realSeconds"/>.</summary>
    public void Step(double realSeconds)
    {
        _current = this;
        TimeState.Advance(realSeconds);

        Input.Sample();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnInput();

        RunPendingStarts();

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeUpdate();

        RunUpdates(_updaters, late: false);
        RunUpdates(_lateUpdaters, late: true);

        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();

        Routines.Tick();

        CommitDestroys();
        Scenes.Commit();
        Compact();

        FlushStore();
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            int n = _pendingStart.Count;
            if (_startBuffer.Length < n) _startBuffer = new Component[Math.Max(n, _startBuffer.Length * 2)];
            _pendingStart.CopyTo(_startBuffer);
            _pendingStart.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = _startBuffer[i];
                _startBuffer[i] = null!;
                c.startQueued = false;
                if (c.IsDestroyed || c.started || !c.live) continue;
                c.started = true;
                try { c.CallStart(); }
                catch (Exception e) { ReportException(e, c, "Start"); }
            }
        }
    }

    private void RunUpdates(List<Component> list, bool late)
    {
        int n = list.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
        list.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (!c.started || !c.live || c.IsDestroyed) continue;
            try
            {
                if (late) c.CallLateUpdate();
                else c.CallUpdate();
            }
            catch (Exception e) { ReportException(e, c, late ? "LateUpdate" : "Update"); }
        }
    }

    /// <summary>Each exception caught from a component, routine or scene build, as its log line says it.</summary>
    public event Action<string>? ExceptionReported;

    private void ReportedException(string line) => ExceptionReported?.Invoke(line);

    /// <summary>Logs an exception with its object, component and routine; the frame goes on.</summary>
    internal void ReportException(Exception e, Component c, string where)
    {
        string obj = c.gameObject?.name ?? "?";
        string line = $"{e.GetType().Name} in '{obj}' {c.GetType().Name}.{where}: {e.Message}";
        Log.Write(LogLevel.Error, line);
        ExceptionReported?.Invoke(line);
        if (_rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>The last save, when the program ends.</summary>
    public void FlushStoreAtExit() => FlushStore(atExit: true);

    internal void FlushStore(bool atExit = false)
    {
        if (!Prefs.IsDirty) return;
        try
        {
            if (atExit) Prefs.FlushNow();
            else Prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Warning, $"Preferences could not be saved: {e.Message}");
        }
    }
}
