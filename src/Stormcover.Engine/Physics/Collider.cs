using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// A physics volume on an object. Its physics layer is the object's layer. Without a rigid body
/// in its parents it is static level geometry; under a rigid body it is part of that body.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _queryOnly;

    // World-shape cache, keyed by the transform's version and our own size version.
    internal WorldShape world;
    private int _cachedTransformVersion = -1;
    private int _cachedShapeVersion = -1;
    internal int shapeVersion;

    // Physics-world bookkeeping.
    internal BodyEntry? entry;
    internal bool registered;
    internal Vector3 builtLocalPosition;
    internal Quaternion builtLocalRotation;
    internal Vector4 builtDimensions;
    internal int syncedTransformVersion = -1;
    internal int syncedShapeVersion = -1;

    /// <summary>Triggers take part in queries that ask for them and never in collisions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
            if (registered) gameObject.engine.GetSystem<PhysicsWorld>()?.MarkStructureDirty();
        }
    }

    /// <summary>
    /// Hit by rays, casts and overlaps like any solid volume, but no simulated body ever meets
    /// it: a hit zone on an animated bone needs no contacts, and leaving it out spares the
    /// simulation a shape that moves on every frame.
    /// </summary>
    public bool queryOnly
    {
        get => _queryOnly;
        set
        {
            if (_queryOnly == value) return;
            _queryOnly = value;
            if (registered) gameObject.engine.GetSystem<PhysicsWorld>()?.MarkStructureDirty();
        }
    }

    // Outside the simulation: triggers and query-only volumes.
    internal bool Unsimulated => _isTrigger || _queryOnly;

    /// <summary>The nearest rigid body on this object or its parents, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public Bounds bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(Shape, point);

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var d = direction / len;
        if (!ShapeMath.Raycast(Shape, origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { collider = this, distance = t, point = origin + d * t, normal = n };
        return true;
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = transform;
            var m = t.localToWorldMatrix;
            int v = t.version;
            if (v != _cachedTransformVersion || shapeVersion != _cachedShapeVersion)
            {
                Compute(ref world, m, t.rotation, t.lossyScale);
                world.ComputeBounds();
                _cachedTransformVersion = v;
                _cachedShapeVersion = shapeVersion;
            }
            return ref world;
        }
    }

    /// <summary>Fills the world shape from the object's matrix, rotation and scale.</summary>
    internal abstract void Compute(ref WorldShape s, in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale);

    /// <summary>Called when a size or centre changes; the world notices by the version.</summary>
    protected void Changed() => shapeVersion++;

    protected override void Awake()
    {
        // A copy made by Instantiate starts with its own, empty physics state.
        entry = null;
        registered = false;
        syncedTransformVersion = syncedShapeVersion = -1;
        _cachedTransformVersion = -1;
        _cachedShapeVersion = -1;
    }

    protected override void OnEnable() => PhysicsWorld.Of(gameObject.engine).AddCollider(this);

    protected override void OnDisable() => gameObject.engine.GetSystem<PhysicsWorld>()?.RemoveCollider(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
