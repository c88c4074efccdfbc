using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stormcover.Engine;

namespace MicroBench;

/// <summary>
/// Shots across the town from eye height: the first hit (a gun's ray) and every hit along the
/// line (the sight checks that skip the shooter's own colliders). Each invocation fires the same
/// fan of rays, so runs compare.
/// </summary>
[MemoryDiagnoser]
public class Raycast
{
    private const int Rays = 64;
    private GameEngine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private readonly RaycastHit[] _hits = new RaycastHit[64];

    [GlobalSetup]
    public void Setup()
    {
        _engine = Town.Build();
        _world = PhysicsWorld.Of(_engine);
        var rng = new Random(11);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * 50f, 1.6f, (float)(rng.NextDouble() * 2 - 1) * 50f);
            float yaw = (float)(rng.NextDouble() * MathF.Tau);
            float pitch = (float)(rng.NextDouble() * 0.2 - 0.1);
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), pitch, MathF.Cos(yaw)));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int FirstHit()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_origins[i], _directions[i], out _, 150f, Physics.DefaultRaycastLayers, false)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int AllHits()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            hits += _world.RaycastNonAlloc(_origins[i], _directions[i], _hits, 150f, Physics.DefaultRaycastLayers, false);
        return hits;
    }
}
