/*
 * Holds an object's components and active flag, and answers searches over it and its tree.
 * Construction registers the object with the thread's current engine, which it keeps for good.
 * Adding components and changes of activity are passed to that engine, which runs the lifecycle
 * callbacks; searches read the component lists and the transform tree directly.
 */
namespace Stormcover.Engine;

/// <summary>A scene object: a name, a transform, a render layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In the order of attachment, which is also the order of waking and of lookup.
    /// </summary>
    internal readonly List<Component> components = new();
    internal bool deferred; // made inside a scene build that has not finished yet
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        // Throws when no engine is current on this thread. The transform is made first, so it
        // exists once the engine can see the object.
        engine = GameEngine.Current;
        engine.RegisterObject(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) transform.SetParent(parent, false);
    }

    internal GameEngine engine { get; }

    public Transform transform { get; }

    public bool activeSelf { get; private set; } = true;

    /// <summary>
    /// Worked out afresh up to the root, whose missing parent counts as active. An object with
    /// activeSelf true under a switched-off parent yields false.
    /// </summary>
    public bool activeInHierarchy => activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true);

    /// <summary>Render layer 0..31, used by cameras' per-layer cull distances.</summary>
    public int layer
    {
        get => _layer;
        // Out-of-range values go to the nearest end: 40 is stored as 31 and -3 as 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>Sets the layer of this object and its whole subtree.</summary>
    public void SetLayerRecursively(int value)
    {
        layer = value;
        foreach (var c in transform.childList) c.gameObject.SetLayerRecursively(value);
    }

    /// <summary>
    /// A view of the live list, not a copy, so adding or removing components while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Must be read before the flag changes, as it is the old state for the comparison in
        // ApplyActivationChange.
        bool was = activeInHierarchy;
        activeSelf = value;
        ApplyActivationChange(was);
    }

    /// <summary>Sets the flag without activation (copies made by the cloner).</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Callbacks follow only when the effective state flips. Switching on a child of an inactive
    /// parent goes from false to false, so only its flag is kept until the parent's activation
    /// reaches it.
    /// </summary>
    internal void ApplyActivationChange(bool wasActiveInHierarchy)
    {
        bool now = activeInHierarchy;
        if (now != wasActiveInHierarchy) engine.OnActivationChanged(this, now);
    }

    internal void OnParentChanged() => engine.OnParentChanged(this);

    /// <summary>
    /// On an active object outside a Build, Awake and OnEnable have already run when this returns,
    /// so fields set afterwards come too late for them; Start is only queued. A destroyed object
    /// throws.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        engine.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        // Needs a concrete type with a public parameterless constructor; otherwise CreateInstance
        // throws.
        var c = (Component)Activator.CreateInstance(type)!;
        engine.AttachComponent(this, c);
        return c;
    }

    /// <summary>
    /// T may be an interface. The first match attached wins, whether or not it is enabled.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its subtree depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree. The flag concerns objects only: disabled
        // components on active objects are still found.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.childList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the list-returning form would hold, making no list.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because every level of the recursion shares one list; the callers
    /// supply it empty. Results come parent first, then each child's subtree in order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.childList) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object and climbs to the root, nearest match first. Activity is not tested,
    /// so components on inactive objects are returned too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, value, options, upwards: false);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, value, options, upwards: true);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Broadcast(this, methodName, value, options);
}

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
