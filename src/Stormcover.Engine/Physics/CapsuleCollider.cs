/*
 * Turns a capsule's local settings into a world-space segment with a radius, which Collider caches
 * until a setter calls Changed or the transform's version moves on.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// A capsule volume: total <see cref="height"/> (caps included) along local axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z), <see cref="radius"/> across it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); Changed(); }
    }

    internal override void Compute(ref WorldShape s, in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        s.kind = ShapeKind.Capsule;
        s.center = Rotation.Apply(localToWorld, _center);
        s.rotation = rotation;
        float along, across;
        Vector3 localAxis;
        // Length follows the scale of the capsule's own axis, while the radius takes the larger of
        // the other two, so the cross-section stays round under uneven scale.
        switch (_direction)
        {
            case 0: along = MathF.Abs(scale.X); across = MaxAbs(scale.Y, scale.Z); localAxis = Vector3.UnitX; break;
            case 2: along = MathF.Abs(scale.Z); across = MaxAbs(scale.X, scale.Y); localAxis = Vector3.UnitZ; break;
            default: along = MathF.Abs(scale.Y); across = MaxAbs(scale.X, scale.Z); localAxis = Vector3.UnitY; break;
        }
        s.radius = MathF.Abs(_radius) * across;
        // The caps are part of the height, so the radius comes off each half: height 2 and radius
        // 0.5 leave 0.5. At X scale 3 the radius is 1.5 and the result stops at 0, a sphere.
        s.halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - s.radius);
        s.axis = Rotation.Apply(rotation, localAxis);
    }
}
