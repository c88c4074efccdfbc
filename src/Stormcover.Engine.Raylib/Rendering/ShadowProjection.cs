using System.Numerics;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>Flattens a primitive onto the ground along the sun's rays: the triangles of its sun shadow.</summary>
internal static class ShadowProjection
{
    /// <summary>Writes the shape's corners, moved down the sun's rays onto the ground at <paramref name="groundY"/>; returns how many.</summary>
    public static int Project(PrimitiveMeshes shapes, PrimitiveShape shape, in Matrix4x4 world, Vector3 toSun, float groundY, Vector3[] into)
    {
        var verts = shapes.Vertices(shape);
        float inv = 1f / MathF.Max(toSun.Y, 0.2f);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            float h = MathF.Max(p.Y - groundY, 0f);
            into[i] = new Vector3(p.X - toSun.X * h * inv, groundY, p.Z - toSun.Z * h * inv);
        }
        return verts.Length;
    }

    /// <summary>
    /// Copies the flattened triangles that face up (the ones turned to the sun before flattening),
    /// offset by <paramref name="baseVertex"/>; returns the new index count.
    /// </summary>
    public static int AddUpFacing(ushort[] idx, Vector3[] flat, int baseVertex, ushort[] into, int at)
    {
        for (int i = 0; i < idx.Length; i += 3)
        {
            var pa = flat[idx[i]];
            var pb = flat[idx[i + 1]];
            var pc = flat[idx[i + 2]];
            // The y of the normal of a triangle lying in a horizontal plane.
            float ny = (pb.Z - pa.Z) * (pc.X - pa.X) - (pb.X - pa.X) * (pc.Z - pa.Z);
            if (ny <= 0f) continue;
            into[at] = (ushort)(idx[i] + baseVertex);
            into[at + 1] = (ushort)(idx[i + 1] + baseVertex);
            into[at + 2] = (ushort)(idx[i + 2] + baseVertex);
            at += 3;
        }
        return at;
    }
}
