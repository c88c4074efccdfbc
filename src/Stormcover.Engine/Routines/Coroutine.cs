using System.Collections;

namespace Stormcover.Engine;

/// <summary>Handle of a running timed routine. Handles are never reused.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(body);
    }

    public Component owner { get; }

    /// <summary>The method name when started by name; stopping by name matches it.</summary>
    public string? name { get; }

    public bool isDone { get; internal set; }

    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal long waitUntilTicks;
    internal long yieldedFrame;
    internal Func<bool>? predicate;
    internal bool predicateWhile;
    internal Coroutine? waitingOn;
    internal List<Coroutine>? waiters;

    internal string RoutineName => name ?? stack.Peek().GetType().Name;
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Condition,
    Routine,
}
