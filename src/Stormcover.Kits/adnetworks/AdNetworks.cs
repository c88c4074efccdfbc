using System.Collections.Concurrent;
using Stormcover.Engine;

namespace Stormcover.Kits.adnetworks;

/// <summary>One thing a network was told or asked, kept so tests and <c>--stats</c> can read it back.</summary>
public readonly record struct AdCall(double Time, string Network, string What, string Detail);

/// <summary>
/// The three simulated ad back-ends of one engine, and the machinery they share: a clock in real
/// (unscaled) time, answers that are due later, notifications handed to worker threads as real
/// networks deliver them, the primary network's main-thread queue, and the record of calls.
/// </summary>
public sealed class AdNetworks : IFrameSystem
{
    private readonly GameEngine _engine;
    private readonly List<(double Due, Action Deliver)> _due = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly List<AdCall> _calls = new();
    private readonly Lock _callsLock = new();
    private readonly Random _random;
    private int _inFlight;

    private AdNetworks(GameEngine engine, AdBehaviour behaviour)
    {
        _engine = engine;
        Behaviour = behaviour;
        _random = new Random(behaviour.Seed);
        Primary = new PrimaryAdNetwork(this);
        Video = new VideoAdService(this);
        Secondary = new SecondaryAdNetwork(this);
        Screen = new AdScreen(this);
    }

    /// <summary>Sets the engine's networks up with a behaviour; a second call changes the behaviour of new requests only.</summary>
    public static AdNetworks Install(GameEngine engine, AdBehaviour behaviour)
    {
        var existing = engine.GetSystem<AdNetworks>();
        if (existing is not null)
        {
            existing.Behaviour = behaviour;
            return existing;
        }
        var hub = new AdNetworks(engine, behaviour);
        engine.AddSystem(hub);
        return hub;
    }

    /// <summary>The engine's networks; installed with the default behaviour on first use.</summary>
    public static AdNetworks Of(GameEngine engine) => engine.GetSystem<AdNetworks>() ?? Install(engine, new AdBehaviour());

    public AdBehaviour Behaviour { get; private set; }

    public PrimaryAdNetwork Primary { get; }
    public VideoAdService Video { get; }
    public SecondaryAdNetwork Secondary { get; }

    /// <summary>Where the ads are drawn.</summary>
    public AdScreen Screen { get; }

    internal GameEngine Engine => _engine;

    /// <summary>The networks' clock: real seconds since the engine started.</summary>
    public double Now => TimeState.ToSeconds(_engine.TimeState.UnscaledTicks);

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<AdCall> Calls
    {
        get { lock (_callsLock) return _calls.ToArray(); }
    }

    /// <summary>Load requests made so far (every network, every format).</summary>
    public int RequestCount
    {
        get { lock (_callsLock) return _calls.Count(c => c.What.StartsWith("load", StringComparison.Ordinal)); }
    }

    /// <summary>True while an answer is due, a notification is on its way or main-thread work is queued.</summary>
    public bool Busy
    {
        get
        {
            lock (_due) if (_due.Count > 0) return true;
            return Volatile.Read(ref _inFlight) > 0 || !_mainThread.IsEmpty;
        }
    }

    /// <summary>True while work waits in the primary network's main-thread queue.</summary>
    public bool HasMainThreadWork => !_mainThread.IsEmpty;

    /// <summary>Seconds until the next answer is due, or null when none is.</summary>
    public double? NextDueIn
    {
        get { lock (_due) return _due.Count == 0 ? null : Math.Max(0, _due.Min(d => d.Due) - Now); }
    }

    /// <summary>Blocks until every notification handed to a worker thread has been delivered.</summary>
    public bool WaitForDeliveries(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        var spin = new SpinWait();
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (DateTime.UtcNow > end) return false;
            spin.SpinOnce();
        }
        return true;
    }

    /// <summary>A one-line summary of the requests, for <c>--stats</c> and the log.</summary>
    public string Summary()
    {
        var calls = Calls;
        var loads = calls.Where(c => c.What.StartsWith("load", StringComparison.Ordinal)).ToArray();
        var byNetwork = loads.GroupBy(c => c.Network).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} {g.Count()}");
        int shows = calls.Count(c => c.What.StartsWith("show", StringComparison.Ordinal));
        return $"ads ({Behaviour.Mode}): {loads.Length} load requests ({string.Join(", ", byNetwork)}), {shows} shows in {Now:0.0} s";
    }

    internal void Record(string network, string what, string detail = "")
    {
        lock (_callsLock) _calls.Add(new AdCall(Now, network, what, detail));
    }

    internal bool Roll(double chance) => chance >= 1.0 || (chance > 0.0 && _random.NextDouble() < chance);

    /// <summary>Runs <paramref name="deliver"/> on a worker thread once <paramref name="seconds"/> of real time have passed.</summary>
    internal void After(double seconds, Action deliver)
    {
        lock (_due) _due.Add((Now + Math.Max(0, seconds), deliver));
    }

    /// <summary>Hands a notification to a worker thread now, as a network's own thread would deliver it.</summary>
    internal void Deliver(Action notify)
    {
        Interlocked.Increment(ref _inFlight);
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (hub, action) = ((AdNetworks, Action))state!;
            try { action(); }
            catch (Exception e)
            {
                // A listener that throws on a network thread must not take the game down; say it on the main thread.
                hub._mainThread.Enqueue(() => hub._engine.Log.Write(LogLevel.Error, $"Ad networks: a notification listener failed: {e.GetType().Name}: {e.Message}"));
            }
            finally { Interlocked.Decrement(ref hub._inFlight); }
        }, (this, notify));
    }

    internal void EnqueueMainThread(Action work) => _mainThread.Enqueue(work);

    void IFrameSystem.OnInput()
    {
        // Work queued for the main thread in the last frame runs now, before anyone's Update.
        int n = _mainThread.Count;
        while (n-- > 0 && _mainThread.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { _engine.Log.Write(LogLevel.Error, $"Ad networks: main-thread work failed: {e.Message}"); }
        }
        lock (_due)
        {
            double now = Now;
            for (int i = 0; i < _due.Count; i++)
            {
                if (_due[i].Due > now) continue;
                Deliver(_due[i].Deliver);
                _due.RemoveAt(i--);
            }
        }
        Screen.Tick();
    }
}
