using System.Collections;

namespace Stormcover.Engine;

/// <summary>Handle of a running timed routine. Handles are never reused.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        top = body;
    }

    public Component owner { get; }

    /// <summary>The method name when started by name; stopping by name matches it.</summary>
    public string? name { get; }

    public bool isDone { get; internal set; }

    // The running body, and the bodies it yielded from, innermost last; most routines never nest,
    // so the stack is made on the first nested one.
    internal IEnumerator? top;
    private Stack<IEnumerator>? _outer;

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(top!);
        top = nested;
    }

    /// <summary>Drops the body that ended; false when it was the outermost.</summary>
    internal bool Pop()
    {
        if (_outer is null || _outer.Count == 0)
        {
            top = null;
            return false;
        }
        top = _outer.Pop();
        return true;
    }

    internal WaitKind wait;
    internal long waitUntilTicks;
    internal long yieldedFrame;
    internal Func<bool>? predicate;
    internal bool predicateWhile;
    internal Coroutine? waitingOn;
    internal List<Coroutine>? waiters;

    internal string RoutineName => name ?? top?.GetType().Name ?? "";
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Condition,
    Routine,
}
