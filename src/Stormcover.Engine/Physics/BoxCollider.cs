/*
 * Turns a box's local centre and size into the world shape cached by Collider; each setter calls
 * Changed so the next read of Shape runs Compute again.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>A box volume: <see cref="size"/> in the object's local units around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override void Compute(ref WorldShape s, in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        s.kind = ShapeKind.Box;
        s.center = Rotation.Apply(localToWorld, _center);
        s.rotation = rotation;
        // Abs keeps mirrored scales positive: size 2 at scale -3 gives 3.
        s.halfExtents = Vector3.Abs(_size * scale) * 0.5f;
    }
}
