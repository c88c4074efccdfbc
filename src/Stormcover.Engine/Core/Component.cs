using System.Collections;

namespace Stormcover.Engine;

/// <summary>
/// A behaviour attached to a game object. The engine calls the lifecycle methods:
/// Awake once when the object is first active, OnEnable/OnDisable on every change of
/// "enabled and active", Start once before the first Update, Update and LateUpdate each frame,
/// OnDestroy when it goes away.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // Engine bookkeeping.
    internal bool awoken;
    internal bool started;
    internal bool live;          // OnEnable has run and OnDisable has not run since
    internal bool startQueued;
    internal int creationIndex;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.engine.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.live = c.startQueued = false;
        c.IsDestroyed = false;
        return c;
    }

    // The engine calls the lifecycle through these, so subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    internal void CallAfterClone() => AfterClone();

    /// <summary>Runs on a fresh copy made by Instantiate, before it wakes: deep-copy private state here.</summary>
    protected virtual void AfterClone() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessage(methodName, value, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);

    // Timed routines -------------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this component with the given name (and argument).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var routine = Messaging.CreateRoutine(this, methodName, value);
        return routine is null ? null : gameObject.engine.Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(string methodName) => gameObject.engine.Routines.Stop(this, methodName);

    public void StopCoroutine(Coroutine? routine) => gameObject.engine.Routines.Stop(routine);

    public void StopAllCoroutines() => gameObject.engine.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after game-time seconds, even if the component is disabled by then.</summary>
    public void Invoke(string methodName, float seconds) => gameObject.engine.Routines.Invoke(this, methodName, seconds);

    public void CancelInvoke(string methodName) => gameObject.engine.Routines.CancelInvoke(this, methodName);

    public void CancelInvoke() => gameObject.engine.Routines.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => gameObject.engine.Routines.IsInvoking(this, methodName);
}
