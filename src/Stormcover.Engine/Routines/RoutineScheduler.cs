/*
 * Keeps two lists, running coroutines and delayed calls, and works through both once per Tick,
 * routines first. Start runs a body straight to its first wait; after that Tick asks IsDue and
 * lets Advance carry it to the next wait. Stopping or cancelling only sets a flag on the entry,
 * and Tick removes flagged entries after its loops, so these methods may be called from inside a
 * running routine or call. Frame numbers stored with each wait and call hold it back until a later
 * frame than the one that made it.
 */
using System.Collections;

namespace Stormcover.Engine;

/// <summary>
/// Runs timed routines, delayed named calls and delayed destroys. Everything resumes after the
/// frame's Updates in the order it was started, so timings are exact to the frame.
/// </summary>
internal sealed class RoutineScheduler(GameEngine engine)
{
    private readonly List<Coroutine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private Coroutine[] _routineBuffer = new Coroutine[64];
    private DelayedCall[] _callBuffer = new DelayedCall[16];

    /// <summary>
    /// One pending action: either a destroy, with destroyTarget set, or a named call, with owner
    /// and method set.
    /// </summary>
    private sealed class DelayedCall
    {
        public Component? owner;
        public string? method;
        public EngineObject? destroyTarget;
        /// <summary>
        /// In scaled game time, the same clock WaitForSeconds uses.
        /// </summary>
        public long dueTicks;
        public long scheduledFrame;
        /// <summary>
        /// Set both when a call is cancelled and when it has fired; either way Tick drops the
        /// entry.
        /// </summary>
        public bool cancelled;
    }

    /// <summary>
    /// Finished routines stay listed until the next Tick, so they are skipped here.
    /// </summary>
    internal int Count
    {
        get
        {
            int n = 0;
            foreach (var co in _routines)
                if (!co.isDone) n++;
            return n;
        }
    }

    internal Coroutine Start(Component owner, IEnumerator body, string? name)
    {
        var co = new Coroutine(owner, body, name);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine '{co.RoutineName}' couldn't be started because '{owner.gameObject.name}' is inactive.");
            // The caller still gets a handle, already done, so a routine that yields on it goes on
            // in the next frame.
            co.isDone = true;
            return co;
        }
        // Listed before its first step, so a stop by name from inside that step finds it, and
        // routines it starts come after it.
        _routines.Add(co);
        Advance(co); // runs at once up to its first wait
        return co;
    }

    /// <summary>
    /// Matches the exact name given at start; a routine started without one is not found. Routines
    /// waiting on a stopped one see isDone when Tick next checks them.
    /// </summary>
    internal void Stop(Component owner, string name)
    {
        foreach (var co in _routines)
            if (!co.isDone && ReferenceEquals(co.owner, owner) && co.name == name) co.isDone = true;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is not null) co.isDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _routines)
            if (ReferenceEquals(co.owner, owner)) co.isDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _routines)
            if (ReferenceEquals(co.owner.gameObject, go)) co.isDone = true;
    }

    internal void Invoke(Component owner, string method, float seconds)
        => _calls.Add(new DelayedCall
        {
            owner = owner,
            method = method,
            dueTicks = engine.TimeState.TimeTicks + TimeState.ToTicks(seconds),
            scheduledFrame = engine.TimeState.FrameCount,
        });

    internal void DestroyLater(EngineObject target, float seconds)
        => _calls.Add(new DelayedCall
        {
            destroyTarget = target,
            dueTicks = engine.TimeState.TimeTicks + TimeState.ToTicks(seconds),
            scheduledFrame = engine.TimeState.FrameCount,
        });

    /// <summary>
    /// A null method cancels all the owner's named calls. Delayed destroys have no owner and are
    /// untouched.
    /// </summary>
    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.owner, owner) && (method is null || c.method == method)) c.cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var c in _calls)
            if (!c.cancelled && ReferenceEquals(c.owner, owner) && c.method == method) return true;
        return false;
    }

    /// <summary>Frame phase 4: resume due routines, then fire due calls.</summary>
    internal void Tick()
    {
        // Works on a snapshot, because a resumed body may start routines and so change the list.
        // The buffer is reused and grows to at least double: 65 routines take it from 64 to 128.
        int n = _routines.Count;
        if (_routineBuffer.Length < n) _routineBuffer = new Coroutine[Math.Max(n, _routineBuffer.Length * 2)];
        _routines.CopyTo(_routineBuffer);
        for (int i = 0; i < n; i++)
        {
            var co = _routineBuffer[i];
            // Clears the slot so the buffer does not keep a finished routine alive.
            _routineBuffer[i] = null!;
            if (co.isDone || !IsDue(co)) continue;
            Advance(co);
        }
        _routines.RemoveAll(static c => c.isDone);

        int m = _calls.Count;
        if (m == 0) return;
        if (_callBuffer.Length < m) _callBuffer = new DelayedCall[Math.Max(m, _callBuffer.Length * 2)];
        _calls.CopyTo(_callBuffer);
        long now = engine.TimeState.TimeTicks;
        long frame = engine.TimeState.FrameCount;
        for (int i = 0; i < m; i++)
        {
            var call = _callBuffer[i];
            _callBuffer[i] = null!;
            // A call made in frame 10 with a delay of 0 is due at once by time, but the frame test
            // holds it until frame 11.
            if (call.cancelled || now < call.dueTicks || frame <= call.scheduledFrame) continue;
            // Marked before it runs, so the method sees IsInvoking as false for this call and can
            // schedule itself again as a new entry.
            call.cancelled = true;
            if (call.destroyTarget is not null)
            {
                engine.Destroy(call.destroyTarget, 0f);
            }
            else if (call.owner is { } owner && !owner.IsDestroyed)
            {
                if (!Messaging.InvokeOn(owner, call.method!, null))
                    Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{call.method} couldn't be called.");
            }
        }
        _calls.RemoveAll(static c => c.cancelled);
    }

    private bool IsDue(Coroutine co)
    {
        var t = engine.TimeState;
        // Stops a second step in one frame: a routine started in frame 10's Update, or already
        // resumed as a waiter in this Tick, waits for the next frame.
        if (t.FrameCount <= co.yieldedFrame) return false;
        switch (co.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameTime: return t.TimeTicks >= co.waitUntilTicks;
            case WaitKind.RealTime: return t.UnscaledTicks >= co.waitUntilTicks;
            case WaitKind.Condition:
                // WaitUntil goes on when the predicate is true, WaitWhile when it is false.
                bool v = co.predicate!();
                return co.predicateWhile ? !v : v;
            case WaitKind.Routine: return co.waitingOn!.isDone;
            default: return true;
        }
    }

    /// <summary>
    /// Steps the innermost body until it yields a real wait, ends or throws. Entering or leaving a
    /// nested body loops on at once, so nesting costs no frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        var t = engine.TimeState;
        while (!co.isDone)
        {
            var top = co.top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // Only this routine ends. Its waiters are not resumed here; they go on once IsDue
                // finds it done.
                co.isDone = true;
                engine.ReportException(e, co.owner, co.RoutineName);
                return;
            }
            if (co.isDone) return; // stopped itself
            if (!more)
            {
                if (!co.Pop())
                {
                    co.isDone = true;
                    ResumeWaiters(co);
                    return;
                }
                continue;
            }
            co.yieldedFrame = t.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameTime;
                    // Counted from this frame's time and checked once per frame: with frames 0.2 s
                    // apart, a 0.5 s wait resumes at 0.6 s.
                    co.waitUntilTicks = t.TimeTicks + TimeState.ToTicks(w.seconds);
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.RealTime;
                    co.waitUntilTicks = t.UnscaledTicks + TimeState.ToTicks(w.seconds);
                    return;
                case WaitUntil w:
                    co.wait = WaitKind.Condition;
                    co.predicate = w.predicate;
                    co.predicateWhile = false;
                    return;
                case WaitWhile w:
                    co.wait = WaitKind.Condition;
                    co.predicate = w.predicate;
                    co.predicateWhile = true;
                    return;
                case Coroutine other:
                    co.wait = WaitKind.Routine;
                    co.waitingOn = other;
                    if (other.isDone) co.yieldedFrame = t.FrameCount; // resumes next frame
                    else (other.waiters ??= new List<Coroutine>()).Add(co);
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                // An unrecognised value, such as a yielded number, waits one frame like null.
                default:
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>A routine that waits on another goes on in the same frame the other one ends.</summary>
    private void ResumeWaiters(Coroutine ended)
    {
        if (ended.waiters is null) return;
        var waiters = ended.waiters;
        ended.waiters = null;
        // A waiter stopped meanwhile is skipped. If a resumed waiter ends too, Advance resumes its
        // own waiters, so a whole chain can finish in one frame.
        foreach (var w in waiters)
            if (!w.isDone && ReferenceEquals(w.waitingOn, ended)) Advance(w);
    }

    /// <summary>
    /// Accepts a component or its game object and cancels the named calls owned by either;
    /// coroutines and delayed destroys are not touched here.
    /// </summary>
    internal void DropFor(EngineObject destroyed)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.owner, destroyed) || (c.owner is not null && ReferenceEquals(c.owner.gameObject, destroyed)))
                c.cancelled = true;
    }
}
