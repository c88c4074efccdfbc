using System.Runtime.ExceptionServices;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// A few long-lived threads that run the parts of one job with the calling thread, handing out
/// part numbers in order until none are left. The caller may wait for one part at a time (and use
/// what it made while later parts are still being made), or for the whole job. Nothing is
/// allocated per run, so the frame stays free of garbage.
/// </summary>
internal sealed class BatchWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private Action<int>? _part;
    private int _next, _count;
    private volatile bool _stop;
    private bool _running;
    private Exception? _error;
    // A part is done when its entry holds the number of the run it belongs to.
    private int[] _finished = new int[32];
    private int _run;

    public BatchWorkers(int threads)
    {
        _threads = new Thread[Math.Max(0, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = "batch " + i };
            _threads[i].Start();
        }
    }

    /// <summary>Threads besides the caller.</summary>
    public int Threads => _threads.Length;

    /// <summary>Runs <paramref name="part"/> for 0..<paramref name="count"/>-1, in any order and at once; returns when all are done.</summary>
    public void Run(int count, Action<int> part)
    {
        Start(count, part);
        Finish();
    }

    /// <summary>Starts the parts on the workers and returns at once; end with <see cref="Finish"/>.</summary>
    public void Start(int count, Action<int> part)
    {
        if (_running) throw new InvalidOperationException("the previous job has not finished");
        if (count > _finished.Length) Array.Resize(ref _finished, Math.Max(count, _finished.Length * 2));
        _part = part;
        _count = count;
        _next = 0;
        _error = null;
        _run++;
        _running = true;
        if (_threads.Length > 0 && count > 1)
        {
            _done.Reset(_threads.Length);
            _start.Release(_threads.Length);
        }
    }

    /// <summary>Returns once part <paramref name="index"/> is done, running parts not yet taken meanwhile.</summary>
    public void WaitFor(int index)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _finished[index]) != _run)
        {
            if (!TakeOne()) spin.SpinOnce();
        }
    }

    /// <summary>Runs what is left, waits for every part and passes on the first exception a part threw.</summary>
    public void Finish()
    {
        if (!_running) return;
        while (TakeOne()) { }
        if (_threads.Length > 0 && _count > 1) _done.Wait();
        _part = null;
        _running = false;
        if (_error is { } e) ExceptionDispatchInfo.Throw(e);
    }

    private bool TakeOne()
    {
        int i = Interlocked.Increment(ref _next) - 1;
        if (i >= _count) return false;
        try { _part!(i); }
        catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        Volatile.Write(ref _finished[i], _run);
        return true;
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stop) return;
            while (TakeOne()) { }
            _done.Signal();
        }
    }

    public void Dispose()
    {
        _stop = true;
        if (_threads.Length > 0) _start.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
