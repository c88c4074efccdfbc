using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Turns lit primitives into world-space faces, lit on the CPU or marked for the per-pixel
/// shader, in two streams of its own. It touches no GL and shares nothing it writes, so a frame's
/// primitives can be split over several builders on worker threads and their streams appended
/// in order afterwards.
/// </summary>
internal sealed class FaceBuilder
{
    private readonly PrimitiveMeshes _shapes;
    private readonly FaceLighting _light;
    private readonly Vector3[] _world = new Vector3[256];
    private readonly Vector4[] _planes = new Vector4[5];
    private Vector3 _eye;
    private bool _allPerPixel;

    public FaceBuilder(PrimitiveMeshes shapes, FaceLighting light)
    {
        _shapes = shapes;
        _light = light;
    }

    // One run of a frame's primitives: a few thousand vertices, far fewer lit per pixel.
    public BatchStream VertexLit { get; } = new(8192);
    public BatchStream PixelLit { get; } = new(4096);

    public int VertexLitFaces { get; private set; }
    public int PixelLitFaces { get; private set; }

    /// <summary>Empties the streams for a camera at <paramref name="eye"/> seeing inside <paramref name="planes"/>.</summary>
    public void Begin(Vector3 eye, ReadOnlySpan<Vector4> planes, bool allPerPixel)
    {
        _eye = eye;
        _allPerPixel = allPerPixel;
        planes.CopyTo(_planes);
        VertexLit.Clear();
        PixelLit.Clear();
        VertexLitFaces = PixelLitFaces = 0;
    }

    /// <summary>
    /// Adds a lit primitive of size <paramref name="scale"/>. <paramref name="nearLamp"/> says a
    /// point light reaches it: its faces (or, for a big face, the cells of it in the light's reach)
    /// go to the per-pixel shader, the rest are lit here. Faces turned away from the eye are dropped.
    /// A huge primitive (the ground) is built in <paramref name="slices"/> calls, so several builders
    /// share its cells: slice 0 adds its small faces, and each slice its band of rows of every big face.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Stormcover.Engine.Color color, float emissive, bool nearLamp, float scale,
        int slice = 0, int slices = 1)
    {
        var corners = _shapes.Vertices(shape);
        var faces = _shapes.FacesOf(shape);
        var pos = _world;
        for (int i = 0; i < corners.Length; i++) pos[i] = Vector3.Transform(corners[i], world);
        var albedo = new Vector3(color.r, color.g, color.b);
        byte glow = ToByte(emissive);
        uint raw = Raw(color, emissive);
        float e = Math.Clamp(emissive, 0f, 1f);
        var eye = _eye;
        var light = _light;
        var list = faces.List;
        var cornerOf = faces.Corner;
        var tris = faces.Triangles;
        for (int f = 0; f < list.Length; f++)
        {
            ref readonly var face = ref list[f];
            int t0 = face.IndexStart;
            var pa = pos[cornerOf[face.VertexStart + tris[t0]]];
            var normal = Vector3.Cross(pos[cornerOf[face.VertexStart + tris[t0 + 1]]] - pa, pos[cornerOf[face.VertexStart + tris[t0 + 2]]] - pa);
            if (Vector3.Dot(normal, eye - pa) <= 0f) continue;
            var n = Vector3.Normalize(normal);
            float reach = face.Radius * scale;
            if (face.IsQuad && reach > FaceLighting.Tile && !_allPerPixel)
            {
                AddGrid(face, cornerOf, n, albedo, e, raw, glow, nearLamp, slice, slices);
                continue;
            }
            if (slice != 0) continue;
            bool perPixel = nearLamp;
            if (!perPixel && light.Wetness > 0f && n.Y > 0.6f)
                perPixel = reach > FaceLighting.BigFace * Vector3.Distance(Vector3.Transform(face.Centre, world), eye);
            var stream = perPixel ? PixelLit : VertexLit;
            stream.Reserve(face.VertexCount, face.IndexCount);
            int baseVertex = stream.VertexCount;
            var sp = stream.Positions;
            var sc = stream.Colors;
            if (perPixel)
            {
                for (int v = 0; v < face.VertexCount; v++)
                {
                    sp[baseVertex + v] = pos[cornerOf[face.VertexStart + v]];
                    sc[baseVertex + v] = raw;
                }
                PixelLitFaces++;
            }
            else
            {
                var shade = light.ForFace(n, albedo);
                for (int v = 0; v < face.VertexCount; v++)
                {
                    var p = pos[cornerOf[face.VertexStart + v]];
                    sp[baseVertex + v] = p;
                    sc[baseVertex + v] = Pack(light.AtVertex(shade, n, albedo, e, eye - p), glow);
                }
                VertexLitFaces++;
            }
            var idx = stream.Indices;
            int at = stream.IndexCount;
            for (int k = 0; k < face.IndexCount; k++) idx[at + k] = (ushort)(tris[t0 + k] + baseVertex);
            stream.IndexCount = at + face.IndexCount;
            stream.VertexCount = baseVertex + face.VertexCount;
        }
    }

    /// <summary>
    /// A big four-cornered face, cut into a grid of cells about a tile wide: cells out of view are
    /// dropped, cells a lamp reaches (or wet ones too big on screen) are lit per pixel, the rest here
    /// with light right to within a tile.
    /// </summary>
    private void AddGrid(in PrimitiveMeshes.Face face, ushort[] cornerOf, Vector3 n, Vector3 albedo, float e, uint raw, byte glow, bool nearLamp,
        int slice, int slices)
    {
        var pos = _world;
        var c0 = pos[cornerOf[face.VertexStart + face.Q0]];
        var c1 = pos[cornerOf[face.VertexStart + face.Q1]];
        var c3 = pos[cornerOf[face.VertexStart + face.Q3]];
        var du = c1 - c0;
        var dv = c3 - c0;
        int nu = Math.Clamp((int)MathF.Ceiling(du.Length() / FaceLighting.Tile), 1, FaceLighting.MaxCells);
        int nv = Math.Clamp((int)MathF.Ceiling(dv.Length() / FaceLighting.Tile), 1, FaceLighting.MaxCells);
        du /= nu;
        dv /= nv;
        float cellReach = 0.5f * (du + dv).Length();
        float cellReach2 = 0.5f * (du - dv).Length();
        cellReach = MathF.Max(cellReach, cellReach2);
        // Keep the face's winding: its triangles turn the way its normal says.
        bool flip = Vector3.Dot(Vector3.Cross(du, dv), n) < 0f;
        var eye = _eye;
        var light = _light;
        var shade = light.ForFace(n, albedo);
        bool wet = light.Wetness > 0f && n.Y > 0.6f;
        // Neighbouring cells share their corners: a corner's colour depends on its place alone, so
        // each is lit and sent through the vertex path once. Rows j and j+1 of each stream remember
        // where their corners went on the current page.
        _lit.Start();
        _plain.Start();
        int rowTo = nv * (slice + 1) / slices;
        for (int j = nv * slice / slices; j < rowTo; j++)
        {
            _lit.NextRow();
            _plain.NextRow();
            for (int i = 0; i < nu; i++)
            {
                var p00 = c0 + du * i + dv * j;
                var centre = p00 + 0.5f * (du + dv);
                if (!Frustum.Touches(_planes, centre, cellReach)) continue;
                bool perPixel = nearLamp && light.Reaches(centre, cellReach);
                if (!perPixel && wet) perPixel = cellReach > FaceLighting.BigFace * Vector3.Distance(centre, eye);
                var stream = perPixel ? PixelLit : VertexLit;
                var rows = perPixel ? _plain : _lit;
                int page = stream.PageCount;
                stream.Reserve(4, 6);
                if (stream.PageCount != page) rows.Start();
                int a = Corner(stream, rows.Low, i, c0, du, dv, j, perPixel, raw, shade, n, albedo, e, glow);
                int b = Corner(stream, rows.Low, i + 1, c0, du, dv, j, perPixel, raw, shade, n, albedo, e, glow);
                int c = Corner(stream, rows.High, i + 1, c0, du, dv, j + 1, perPixel, raw, shade, n, albedo, e, glow);
                int d = Corner(stream, rows.High, i, c0, du, dv, j + 1, perPixel, raw, shade, n, albedo, e, glow);
                if (perPixel) PixelLitFaces++;
                else VertexLitFaces++;
                var idx = stream.Indices;
                int at = stream.IndexCount;
                idx[at] = (ushort)a;
                idx[at + 1] = (ushort)(flip ? c : b);
                idx[at + 2] = (ushort)(flip ? b : c);
                idx[at + 3] = (ushort)a;
                idx[at + 4] = (ushort)(flip ? d : c);
                idx[at + 5] = (ushort)(flip ? c : d);
                stream.IndexCount = at + 6;
            }
        }
    }

    /// <summary>The page index of grid corner (i, j), added to <paramref name="stream"/> if this row has not placed it yet.</summary>
    private int Corner(BatchStream stream, int[] row, int i, Vector3 c0, Vector3 du, Vector3 dv, int j, bool perPixel, uint raw,
        in FaceLighting.FaceShade shade, Vector3 n, Vector3 albedo, float e, byte glow)
    {
        int at = row[i];
        if (at >= 0) return at;
        at = stream.VertexCount;
        var p = c0 + du * i + dv * j;
        stream.Positions[at] = p;
        stream.Colors[at] = perPixel ? raw : Pack(_light.AtVertex(shade, n, albedo, e, _eye - p), glow);
        stream.VertexCount = at + 1;
        row[i] = at;
        return at;
    }

    private readonly GridRows _lit = new(), _plain = new();

    /// <summary>Where the corners of a grid's current two rows of points sit on a stream's page (-1: not there).</summary>
    private sealed class GridRows
    {
        public int[] Low = new int[FaceLighting.MaxCells + 1];
        public int[] High = new int[FaceLighting.MaxCells + 1];

        /// <summary>Forgets every corner: a new face, or the stream moved to a new page.</summary>
        public void Start()
        {
            Array.Fill(Low, -1);
            Array.Fill(High, -1);
        }

        /// <summary>Moves up a row: the upper corners become the lower ones.</summary>
        public void NextRow()
        {
            (Low, High) = (High, Low);
            Array.Fill(High, -1);
        }
    }

    /// <summary>The unlit colour with the glow in its alpha, as the per-pixel shader takes it.</summary>
    public static uint Raw(Stormcover.Engine.Color color, float emissive)
        => color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)ToByte(emissive) << 24;

    private static uint Pack(Vector3 c, byte alpha)
        => (uint)ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)alpha << 24;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
