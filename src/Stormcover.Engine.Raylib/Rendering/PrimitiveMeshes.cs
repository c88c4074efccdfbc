using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// The unit primitives as indexed triangle lists, built once. Few segments on purpose: the shader
/// shades each face flat, and the facets are the look.
/// </summary>
internal sealed class PrimitiveMeshes
{
    private readonly Vector3[][] _vertices = new Vector3[6][];
    private readonly ushort[][] _indices = new ushort[6][];
    private readonly Faces[] _faces = new Faces[6];

    public PrimitiveMeshes()
    {
        Index(PrimitiveShape.Box, Box());
        Index(PrimitiveShape.Sphere, Lathe(SphereProfile(0f, 0.5f, -90f, 90f, 5), 9));
        Index(PrimitiveShape.Cylinder, Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0, 0.5f)], 10));
        Index(PrimitiveShape.Capsule, Lathe(CapsuleProfile(), 8));
        Index(PrimitiveShape.Plane, Plane());
        Index(PrimitiveShape.Cone, Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)], 10));
    }

    public Vector3[] Vertices(PrimitiveShape shape) => _vertices[(int)shape];

    public ushort[] Indices(PrimitiveShape shape) => _indices[(int)shape];

    /// <summary>The shape's flat faces: each its own corners, so a face can carry one lit colour.</summary>
    public Faces FacesOf(PrimitiveShape shape) => _faces[(int)shape];

    /// <summary>
    /// A shape cut into planar faces. <see cref="Corner"/> maps each face vertex to a shared
    /// corner of <see cref="Vertices"/>; <see cref="Triangles"/> index the vertices of their own face.
    /// </summary>
    internal sealed class Faces(ushort[] corner, ushort[] triangles, Face[] list)
    {
        public ushort[] Corner { get; } = corner;
        public ushort[] Triangles { get; } = triangles;
        public Face[] List { get; } = list;
    }

    /// <summary>
    /// One planar face: its vertices and triangles, its centre and reach in the unit shape. A
    /// four-cornered face also names its corners in order around it (face-vertex numbers), so a big
    /// one can be cut into a grid; the others have -1 there.
    /// </summary>
    internal readonly record struct Face(int VertexStart, int VertexCount, int IndexStart, int IndexCount, Vector3 Centre, float Radius,
        int Q0 = -1, int Q1 = -1, int Q2 = -1, int Q3 = -1)
    {
        public bool IsQuad => Q0 >= 0;
    }

    private static List<Vector2> SphereProfile(float centreY, float radius, float fromDeg, float toDeg, int steps)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Rotation.Deg2Rad;
            list.Add(new Vector2(MathF.Cos(a) * radius, centreY + MathF.Sin(a) * radius));
        }
        return list;
    }

    private static List<Vector2> CapsuleProfile()
    {
        var list = SphereProfile(-0.5f, 0.5f, -90f, 0f, 2);
        list.AddRange(SphereProfile(0.5f, 0.5f, 0f, 90f, 2));
        return list;
    }

    /// <summary>Turns a (radius, height) profile around the Y axis; faces wound to look outwards.</summary>
    private static List<Vector3> Lathe(List<Vector2> profile, int slices)
    {
        var tris = new List<Vector3>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            for (int j = 0; j < slices; j++)
            {
                float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices;
                var v00 = new Vector3(MathF.Cos(a0) * p0.X, p0.Y, MathF.Sin(a0) * p0.X);
                var v01 = new Vector3(MathF.Cos(a1) * p0.X, p0.Y, MathF.Sin(a1) * p0.X);
                var v10 = new Vector3(MathF.Cos(a0) * p1.X, p1.Y, MathF.Sin(a0) * p1.X);
                var v11 = new Vector3(MathF.Cos(a1) * p1.X, p1.Y, MathF.Sin(a1) * p1.X);
                AddOutward(tris, v00, v10, v11);
                AddOutward(tris, v00, v11, v01);
            }
        }
        return tris;
    }

    private static List<Vector3> Box()
    {
        var tris = new List<Vector3>();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign * 0.5f;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = 0.5f;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = 0.5f;
                AddOutward(tris, n - u - v, n + u - v, n + u + v);
                AddOutward(tris, n - u - v, n + u + v, n - u + v);
            }
        return tris;
    }

    private static List<Vector3> Plane()
    {
        var tris = new List<Vector3>();
        var a = new Vector3(-0.5f, 0, -0.5f);
        var b = new Vector3(0.5f, 0, -0.5f);
        var c = new Vector3(0.5f, 0, 0.5f);
        var d = new Vector3(-0.5f, 0, 0.5f);
        // Counter-clockwise seen from above.
        tris.AddRange([a, d, c, a, c, b]);
        return tris;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from outside (every shape is convex around the origin).</summary>
    private static void AddOutward(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        var centroid = (a + b + c) / 3f;
        if (Vector3.Dot(n, centroid) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>Shares corners between triangles: vertex work is what a software renderer runs short of.</summary>
    private void Index(PrimitiveShape shape, List<Vector3> tris)
    {
        var unique = new List<Vector3>();
        var lookup = new Dictionary<Vector3, int>();
        var indices = new List<ushort>(tris.Count);
        foreach (var raw in tris)
        {
            // Snap so corners computed along different paths meet.
            var p = new Vector3(MathF.Round(raw.X * 1e4f) / 1e4f, MathF.Round(raw.Y * 1e4f) / 1e4f, MathF.Round(raw.Z * 1e4f) / 1e4f);
            if (!lookup.TryGetValue(p, out int at))
            {
                at = unique.Count;
                lookup[p] = at;
                unique.Add(p);
            }
            indices.Add((ushort)at);
        }
        _vertices[(int)shape] = unique.ToArray();
        _indices[(int)shape] = indices.ToArray();
        _faces[(int)shape] = GroupFaces(unique, indices);
    }

    /// <summary>Groups the triangles by the plane they lie in, in their first order.</summary>
    private static Faces GroupFaces(List<Vector3> corners, List<ushort> indices)
    {
        var groups = new List<(Vector3 Normal, float Offset, List<int> Tris)>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            var a = corners[indices[t]];
            var n = Vector3.Normalize(Vector3.Cross(corners[indices[t + 1]] - a, corners[indices[t + 2]] - a));
            float d = Vector3.Dot(n, a);
            int g = groups.FindIndex(x => Vector3.Dot(x.Normal, n) > 0.9999f && MathF.Abs(x.Offset - d) < 1e-3f);
            if (g < 0)
            {
                groups.Add((n, d, new List<int>()));
                g = groups.Count - 1;
            }
            groups[g].Tris.Add(t);
        }
        var corner = new List<ushort>();
        var tris = new List<ushort>();
        var faces = new List<Face>();
        foreach (var (_, _, list) in groups)
        {
            int vStart = corner.Count, iStart = tris.Count;
            foreach (int t in list)
                for (int k = 0; k < 3; k++)
                {
                    ushort c = indices[t + k];
                    int at = corner.IndexOf(c, vStart);
                    if (at < 0)
                    {
                        at = corner.Count;
                        corner.Add(c);
                    }
                    tris.Add((ushort)(at - vStart));
                }
            var centre = Vector3.Zero;
            for (int v = vStart; v < corner.Count; v++) centre += corners[corner[v]];
            centre /= corner.Count - vStart;
            float radius = 0f;
            for (int v = vStart; v < corner.Count; v++) radius = MathF.Max(radius, Vector3.Distance(centre, corners[corner[v]]));
            var face = new Face(vStart, corner.Count - vStart, iStart, tris.Count - iStart, centre, radius);
            if (face.VertexCount == 4 && face.IndexCount == 6)
            {
                // Order the corners by their angle around the centre, in the face's own plane.
                var n = Vector3.Normalize(Vector3.Cross(corners[corner[vStart + 1]] - corners[corner[vStart]], corners[corner[vStart + 2]] - corners[corner[vStart]]));
                var u = Vector3.Normalize(corners[corner[vStart]] - centre);
                var w = Vector3.Cross(n, u);
                var order = Enumerable.Range(0, 4).OrderBy(k =>
                {
                    var d = corners[corner[vStart + k]] - centre;
                    return MathF.Atan2(Vector3.Dot(d, w), Vector3.Dot(d, u));
                }).ToArray();
                face = face with { Q0 = order[0], Q1 = order[1], Q2 = order[2], Q3 = order[3] };
            }
            faces.Add(face);
        }
        return new Faces(corner.ToArray(), tris.ToArray(), faces.ToArray());
    }
}
