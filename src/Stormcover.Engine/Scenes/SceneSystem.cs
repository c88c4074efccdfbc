namespace Stormcover.Engine;

public readonly record struct Scene(string name)
{
    public bool IsValid => !string.IsNullOrEmpty(name);
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    internal int framesLeft;
}

/// <summary>
/// Scene builders by name, the active scene, loads (applied at the end of a frame) and the
/// objects that survive them.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Frames an asynchronous load spends before it is applied.</summary>
    public const int AsyncLoadFrames = 4;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> _persistent = new();
    private string? _pendingSync;
    private AsyncOperation? _pendingAsync;

    internal SceneSystem(GameEngine engine) => _engine = engine;

    public Scene ActiveScene { get; private set; } = new("");

    /// <summary>Counts loads, so tests can tell a reload from the same scene.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The asynchronous load under way, if any (a loading bar reads its progress).</summary>
    public AsyncOperation? PendingAsyncLoad => _pendingAsync;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    internal void MarkPersistent(GameObject go) => _persistent.Add(go.transform.root.gameObject);

    internal bool IsPersistent(GameObject go) => _persistent.Contains(go.transform.root.gameObject);

    public void LoadScene(string name)
    {
        if (!Check(name)) return;
        _pendingSync = name;
    }

    public AsyncOperation? LoadSceneAsync(string name)
    {
        if (!Check(name)) return null;
        var op = new AsyncOperation(name) { framesLeft = AsyncLoadFrames };
        _pendingAsync = op;
        return op;
    }

    private bool Check(string name)
    {
        if (_builders.ContainsKey(name)) return true;
        Debug.LogError($"Scene '{name}' couldn't be loaded because it is not registered.");
        return false;
    }

    /// <summary>Builds a scene at once, outside the frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!Check(name)) return;
        Apply(name);
    }

    /// <summary>Frame phase 5: an asynchronous load advances; a requested load is applied.</summary>
    internal void Commit()
    {
        if (_pendingAsync is { } op)
        {
            op.framesLeft--;
            op.progress = Math.Min(0.9f, 0.9f * (AsyncLoadFrames - op.framesLeft) / AsyncLoadFrames);
            if (op.framesLeft <= 0 && _pendingSync is null)
            {
                _pendingAsync = null;
                Apply(op.sceneName);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        if (_pendingSync is { } name)
        {
            _pendingSync = null;
            if (_pendingAsync is { } superseded) { superseded.isDone = true; _pendingAsync = null; }
            Apply(name);
        }
    }

    private void Apply(string name)
    {
        _persistent.RemoveWhere(g => g.IsDestroyed);
        _engine.UnloadAllExcept(_persistent);
        _engine.FlushStore();
        ActiveScene = new Scene(name);
        LoadCount++;
        _engine.TimeState.MarkLevelLoaded();
        _engine.Build(_builders[name]);
    }
}

/// <summary>Scene loading on the current engine.</summary>
public static class SceneManager
{
    private static SceneSystem S => GameEngine.Current.Scenes;

    public static void LoadScene(string name) => S.LoadScene(name);

    public static AsyncOperation? LoadSceneAsync(string name) => S.LoadSceneAsync(name);

    public static Scene GetActiveScene() => S.ActiveScene;
}
