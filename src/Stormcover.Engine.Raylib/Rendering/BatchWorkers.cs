using System.Runtime.ExceptionServices;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// A few long-lived threads that run the parts of one job with the calling thread, handing out
/// part numbers until none are left. Nothing is allocated per run, so the frame stays free of garbage.
/// </summary>
internal sealed class BatchWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private Action<int>? _part;
    private int _next, _count;
    private volatile bool _stop;
    private Exception? _error;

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
        _part = part;
        _count = count;
        _next = 0;
        _error = null;
        if (_threads.Length > 0 && count > 1)
        {
            _done.Reset(_threads.Length);
            _start.Release(_threads.Length);
            Work();
            _done.Wait();
        }
        else Work();
        _part = null;
        if (_error is { } e) ExceptionDispatchInfo.Throw(e);
    }

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next) - 1) < _count)
        {
            try { _part!(i); }
            catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        }
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stop) return;
            Work();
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
