/*
 * Stores a local centre and radius, reports edits through Changed, and turns them into a
 * world-space sphere in Compute.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>A sphere volume; under non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public float radius
    {
        get => _radius;
        // Stored as given, even when negative; Compute takes the absolute value.
        set { _radius = value; Changed(); }
    }

    internal override void Compute(ref WorldShape s, in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        s.kind = ShapeKind.Sphere;
        s.center = Rotation.Apply(localToWorld, _center);
        s.rotation = rotation;
        // Absolute values keep mirrored scales positive: radius 0.5 under scale (1, -3, 2) becomes
        // 1.5.
        s.radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }
}
