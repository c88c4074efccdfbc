using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stormcover.Engine;

namespace MicroBench;

/// <summary>
/// A soldier's path search on the town's walk grid (built once in setup, as the scene's first
/// frame does): across the whole map between two far corners, and a short hop to nearby cover.
/// Each call changes the destination, so every one searches.
/// </summary>
[MemoryDiagnoser]
public class PathSearch
{
    private GameEngine _engine = null!;
    private NavMeshAgent _agent = null!;
    private static readonly Vector3 Near = new(-50f, 0, -50f);
    private static readonly Vector3 Far = new(50f, 0, 50f);
    private static readonly Vector3 Hop = new(-44f, 0, -47f);

    [GlobalSetup]
    public void Setup()
    {
        _engine = Town.Build();
        var nav = new GameObject("NavSurface").AddComponent<NavSurface>();
        nav.center = new Vector3(0, 2f, 0);
        nav.size = new Vector3(2 * Town.Half, 4f, 2 * Town.Half);
        nav.cellSize = 0.4f; // as the game's levels use
        var runner = new GameObject("Runner");
        runner.transform.position = Near;
        _agent = runner.AddComponent<NavMeshAgent>();
        _engine.Step(1.0 / 60.0);
        if (!_agent.SetDestination(Far) || !_agent.hasPath)
            throw new InvalidOperationException("the town has no way across: the benchmark would measure nothing");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 2)]
    public int AcrossTheMap()
    {
        _agent.SetDestination(Far - Vector3.UnitX);
        int corners = _agent.corners.Count;
        _agent.SetDestination(Far);
        return corners + _agent.corners.Count;
    }

    [Benchmark(OperationsPerInvoke = 2)]
    public int ToNearbyCover()
    {
        _agent.SetDestination(Hop);
        int corners = _agent.corners.Count;
        _agent.SetDestination(Hop + Vector3.UnitZ);
        return corners + _agent.corners.Count;
    }
}
