using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// One side of an upright box in the box's own frame: which way it looks, which way runs along
/// it, how far it is from the middle and how wide it is. Facade pieces are placed on it.
/// </summary>
internal readonly record struct Face(Vector3 normal, Vector3 tangent, float half, float width)
{
    /// <summary>The four sides of a box of <paramref name="size"/>: +X, -X, +Z, -Z.</summary>
    public static Face[] Of(Vector3 size) =>
    [
        new(Vector3.UnitX, -Vector3.UnitZ, size.X / 2f, size.Z),
        new(-Vector3.UnitX, Vector3.UnitZ, size.X / 2f, size.Z),
        new(Vector3.UnitZ, Vector3.UnitX, size.Z / 2f, size.X),
        new(-Vector3.UnitZ, -Vector3.UnitX, size.Z / 2f, size.X),
    ];

    /// <summary>A point <paramref name="along"/> the side from its middle, at height <paramref name="y"/>, <paramref name="outward"/> off the wall.</summary>
    public Vector3 Point(float along, float y, float outward) => normal * (half + outward) + tangent * along + new Vector3(0, y, 0);

    /// <summary>The size of a piece <paramref name="w"/> wide and <paramref name="h"/> high that sticks <paramref name="depth"/> out of this side.</summary>
    public Vector3 Size(float w, float h, float depth) => normal.X != 0f ? new Vector3(depth, h, w) : new Vector3(w, h, depth);

    /// <summary>Yaw that turns a piece modelled facing -Z to face out of this side.</summary>
    public float Yaw => normal.X > 0.5f ? 270f : normal.X < -0.5f ? 90f : normal.Z > 0.5f ? 180f : 0f;
}
