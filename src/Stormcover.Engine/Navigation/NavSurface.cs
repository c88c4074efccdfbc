using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Sets up the walkable area of a scene: the box agents may walk in (its bottom is the floor),
/// the grid's cell size, and how high an obstacle must rise to block the way. Without one,
/// the area is taken from the extent of the static colliders, with the floor at the agent's feet.
/// </summary>
public sealed class NavSurface : Component
{
    // By default the box stands on this object's position, so the floor is where the object is.
    private Vector3 _center = new(0f, 2f, 0f);
    private Vector3 _size = new(100f, 4f, 100f);
    private float _cellSize = 0.25f;
    private float _stepHeight = 0.4f;
    private float _agentHeight = 1.8f;

    internal int version;

    /// <summary>Centre of the walkable box, relative to this object's position.</summary>
    public Vector3 center { get => _center; set { _center = value; version++; } }

    public Vector3 size { get => _size; set { _size = Vector3.Abs(value); version++; } }

    public float cellSize { get => _cellSize; set { _cellSize = MathF.Max(0.05f, value); version++; } }

    /// <summary>Obstacles lower than this above the floor can be walked over.</summary>
    public float stepHeight { get => _stepHeight; set { _stepHeight = MathF.Max(0f, value); version++; } }

    /// <summary>Obstacles whose bottom is higher than this above the floor can be walked under.</summary>
    public float agentHeight { get => _agentHeight; set { _agentHeight = MathF.Max(0.1f, value); version++; } }

    /// <summary>The walkable box in world space.</summary>
    public Bounds bounds => new(transform.position + _center, _size);

    protected override void OnEnable() => NavigationSystem.Of(gameObject.engine).surface = this;

    protected override void OnDisable()
    {
        var nav = gameObject.engine.GetSystem<NavigationSystem>();
        if (nav is not null && ReferenceEquals(nav.surface, this)) nav.surface = null;
    }
}
