using System.Numerics;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// The side and near planes of a camera's view, pointing inwards, for culling spheres. There is
/// no far plane: the fog's end culls first.
/// </summary>
internal static class Frustum
{
    public const int PlaneCount = 5;

    /// <summary>The planes of a view-projection matrix in System.Numerics' row-vector layout (clip = p * M).</summary>
    public static void Planes(Matrix4x4 m, Span<Vector4> planes)
    {
        // Each plane is a combination of M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        for (int i = 0; i < PlaneCount; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    /// <summary>Whether any of the sphere at <paramref name="c"/> of radius <paramref name="r"/> may be in view.</summary>
    public static bool Touches(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
