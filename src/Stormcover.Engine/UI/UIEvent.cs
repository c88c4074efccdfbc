namespace Stormcover.Engine.UI;

/// <summary>
/// A list of listeners that a widget calls (a button's click, a slider's new value). Listeners
/// may add or remove listeners while it runs; the change applies from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public UIEvent() { }

    internal UIEvent(object? owner) => this.owner = owner;

    /// <summary>The widget this event belongs to; a copied widget takes its own copy of the event.</summary>
    internal object? owner { get; }

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }

    internal UIEvent CopyFor(object newOwner)
    {
        var e = new UIEvent(newOwner);
        e._listeners.AddRange(_listeners);
        e._dirty = true;
        return e;
    }
}

/// <summary>A listener list that passes a value (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public UIEvent() { }

    internal UIEvent(object? owner) => this.owner = owner;

    internal object? owner { get; }

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i](value);
    }

    internal UIEvent<T> CopyFor(object newOwner)
    {
        var e = new UIEvent<T>(newOwner);
        e._listeners.AddRange(_listeners);
        e._dirty = true;
        return e;
    }
}
