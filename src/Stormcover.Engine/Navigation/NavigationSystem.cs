namespace Stormcover.Engine;

/// <summary>Holds the scene's walk grid; forgotten with the scene, its buffers kept for the next one.</summary>
internal sealed class NavigationSystem : IFrameSystem
{
    private readonly GameEngine _engine;
    internal NavSurface? surface;
    private NavGrid? _grid;
    private NavSurface? _reservedFor;
    private int _reservedVersion;

    private NavigationSystem(GameEngine engine) => _engine = engine;

    public static NavigationSystem Of(GameEngine engine)
        => engine.GetSystem<NavigationSystem>() ?? Create(engine);

    // Kept apart so the common path above makes no closure.
    private static NavigationSystem Create(GameEngine engine) => engine.GetOrAddSystem(static e => new NavigationSystem(e));

    /// <summary>The grid for an agent standing at <paramref name="floorY"/>, rebuilt if the level changed.</summary>
    public NavGrid Grid(float floorY, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        _grid ??= new NavGrid();
        _grid.EnsureCurrent(PhysicsWorld.Of(_engine), surface?.IsAlive() == true ? surface : null, floorY, a, b);
        return _grid;
    }

    // The walk area is known once the scene has its surface: the grid's buffers are made on the
    // scene's first frame, not on the first path, which comes mid-fight.
    void IFrameSystem.BeforeUpdate()
    {
        if (surface is not { } s || (ReferenceEquals(s, _reservedFor) && s.version == _reservedVersion) || !s.IsAlive()) return;
        _reservedFor = s;
        _reservedVersion = s.version;
        (_grid ??= new NavGrid()).Reserve(s.size.X, s.size.Z, s.cellSize);
    }

    // A level of the same map needs buffers of the same size: keep them, so loading a level does
    // not allocate megabytes again on its first path.
    void IFrameSystem.OnSceneUnload()
    {
        _grid?.Forget();
        _reservedFor = null;
    }
}
