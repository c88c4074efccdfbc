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
        Span<byte> lamps = stackalloc byte[ShaderSources.MaxPointLights];
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int f = 0; f < list.Length; f++)
        {
            ref readonly var face = ref list[f];
            int t0 = face.IndexStart;
            var pa = pos[cornerOf[face.VertexStart + tris[t0]]];
            var normal = Vector3.Cross(pos[cornerOf[face.VertexStart + tris[t0 + 1]]] - pa, pos[cornerOf[face.VertexStart + tris[t0 + 2]]] - pa);
            if (Vector3.Dot(normal, eye - pa) <= 0f) continue;
            var n = Vector3.Normalize(normal);
            float reach = face.Radius * scale;
            var shade = light.ForFace(n, albedo);
            if (_allPerPixel)
            {
                if (slice == 0)
                {
                    AddFace(PixelLit, face, cornerOf, tris, raw);
                    PixelLitFaces++;
                }
                continue;
            }
            if (face.IsQuad && reach > FaceLighting.Tile)
            {
                AddGrid(face, cornerOf, n, shade, albedo, e, raw, glow, nearLamp, slice, slices);
                continue;
            }
            if (slice != 0) continue;
            var centre = Vector3.Transform(face.Centre, world);
            int lit = nearLamp ? light.Reaching(centre, reach, default, true, lamps) : 0;
            bool bigWet = shade.Wet > 0f && reach > FaceLighting.BigFace * Vector3.Distance(centre, eye);
            var lampsHere = lamps[..lit];
            if ((lit > 0 || bigWet) && face.IsQuad && IsParallelogram(face, cornerOf))
            {
                // Lit at its corners where they give the right light on either diagonal, else per pixel:
                // kept whole either way, with its own triangles, so that it meets what lies on it or
                // against it at the same depths as ever (cut, a crate's lid fights its rim otherwise).
                var q0 = pos[cornerOf[face.VertexStart + face.Q0]];
                var qu = pos[cornerOf[face.VertexStart + face.Q1]] - q0;
                var qv = pos[cornerOf[face.VertexStart + face.Q3]] - q0;
                for (int k = 0; k < 4; k++) quad[k] = light.AtVertex(shade, n, albedo, e, Corner(q0, qu, qv, k), eye, lampsHere);
                if (!Matches(new Cell(n, shade, albedo, e, raw, glow, false), q0, qu, qv, lampsHere, quad, bothDiagonals: true))
                {
                    AddFace(PixelLit, face, cornerOf, tris, raw);
                    PixelLitFaces++;
                    continue;
                }
            }
            else if (lit > 0 || bigWet)
            {
                // A curved shape's facet: lit at its corners only if its middle comes out the same.
                var mean = Vector3.Zero;
                for (int v = 0; v < face.VertexCount; v++)
                    mean += light.AtVertex(shade, n, albedo, e, pos[cornerOf[face.VertexStart + v]], eye, lampsHere);
                mean /= face.VertexCount;
                if (!Close(mean, light.AtVertex(shade, n, albedo, e, centre, eye, lampsHere), light.ToleranceAt(Vector3.Distance(centre, eye) - reach)))
                {
                    AddFace(PixelLit, face, cornerOf, tris, raw);
                    PixelLitFaces++;
                    continue;
                }
            }
            var stream = VertexLit;
            int baseVertex = AddFace(stream, face, cornerOf, tris, raw);
            var sp = stream.Positions;
            var sc = stream.Colors;
            for (int v = 0; v < face.VertexCount; v++)
                sc[baseVertex + v] = Pack(light.AtVertex(shade, n, albedo, e, sp[baseVertex + v], eye, lampsHere), glow);
            VertexLitFaces++;
        }
    }

    /// <summary>Appends a face's corners (with colour <paramref name="raw"/>) and triangles; returns its first vertex.</summary>
    private int AddFace(BatchStream stream, in PrimitiveMeshes.Face face, ushort[] cornerOf, ushort[] tris, uint raw)
    {
        var pos = _world;
        stream.Reserve(face.VertexCount, face.IndexCount);
        int baseVertex = stream.VertexCount;
        var sp = stream.Positions;
        var sc = stream.Colors;
        for (int v = 0; v < face.VertexCount; v++)
        {
            sp[baseVertex + v] = pos[cornerOf[face.VertexStart + v]];
            sc[baseVertex + v] = raw;
        }
        var idx = stream.Indices;
        int at = stream.IndexCount;
        for (int k = 0; k < face.IndexCount; k++) idx[at + k] = (ushort)(tris[face.IndexStart + k] + baseVertex);
        stream.IndexCount = at + face.IndexCount;
        stream.VertexCount = baseVertex + face.VertexCount;
        return baseVertex;
    }

    private bool IsParallelogram(in PrimitiveMeshes.Face face, ushort[] cornerOf)
    {
        var pos = _world;
        var c0 = pos[cornerOf[face.VertexStart + face.Q0]];
        var c1 = pos[cornerOf[face.VertexStart + face.Q1]];
        var c2 = pos[cornerOf[face.VertexStart + face.Q2]];
        var c3 = pos[cornerOf[face.VertexStart + face.Q3]];
        return Vector3.DistanceSquared(c1 + c3 - c0, c2) < 1e-6f * MathF.Max(Vector3.DistanceSquared(c0, c2), 1e-6f);
    }

    /// <summary>
    /// A four-cornered face, cut into a grid of cells about a tile wide: cells out of view are
    /// dropped; cells no lamp reaches and small on screen are lit here at their corners. The others
    /// are checked against the per-pixel result and cut finer until they match, or lit per pixel.
    /// </summary>
    private void AddGrid(in PrimitiveMeshes.Face face, ushort[] cornerOf, Vector3 n, in FaceLighting.FaceShade shade, Vector3 albedo, float e,
        uint raw, byte glow, bool nearLamp, int slice, int slices)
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
        float cellReach = CellReach(du, dv);
        // Keep the face's winding: its triangles turn the way its normal says.
        bool flip = Vector3.Dot(Vector3.Cross(du, dv), n) < 0f;
        var cell = new Cell(n, shade, albedo, e, raw, glow, flip);
        var eye = _eye;
        var light = _light;
        Span<byte> lamps = stackalloc byte[ShaderSources.MaxPointLights];
        // Neighbouring cells lit here share their corners: a corner's colour depends on its place
        // alone, so each is lit and sent through the vertex path once. Rows j and j+1 remember where
        // their corners went on the stream's current page.
        _lit.Start();
        _litPage = VertexLit.PageCount;
        int rowTo = nv * (slice + 1) / slices;
        for (int j = nv * slice / slices; j < rowTo; j++)
        {
            _lit.NextRow();
            for (int i = 0; i < nu; i++)
            {
                var p00 = c0 + du * i + dv * j;
                var centre = p00 + 0.5f * (du + dv);
                if (!Frustum.Touches(_planes, centre, cellReach)) continue;
                int lit = nearLamp ? light.Reaching(centre, cellReach, default, true, lamps) : 0;
                bool bigWet = shade.Wet > 0f && cellReach > FaceLighting.BigFace * Vector3.Distance(centre, eye);
                if (lit == 0 && !bigWet)
                {
                    AddSharedCell(cell, c0, du, dv, i, j);
                    continue;
                }
                AddChecked(cell, p00, du, dv, lamps[..lit], 0);
            }
        }
    }

    /// <summary>A grid cell no lamp reaches, lit here, its corners shared with the cells beside it.</summary>
    private void AddSharedCell(in Cell cell, Vector3 c0, Vector3 du, Vector3 dv, int i, int j)
    {
        var stream = VertexLit;
        stream.Reserve(4, 6);
        // A new page (here or in a checked cell between) holds none of the remembered corners.
        if (stream.PageCount != _litPage)
        {
            _lit.Start();
            _litPage = stream.PageCount;
        }
        int a = SharedCorner(stream, _lit.Low, cell, c0, du, dv, i, j);
        int b = SharedCorner(stream, _lit.Low, cell, c0, du, dv, i + 1, j);
        int c = SharedCorner(stream, _lit.High, cell, c0, du, dv, i + 1, j + 1);
        int d = SharedCorner(stream, _lit.High, cell, c0, du, dv, i, j + 1);
        VertexLitFaces++;
        bool flip = cell.Flip;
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

    /// <summary>The page index of grid corner (i, j), added to the stream if its row has not placed it yet.</summary>
    private int SharedCorner(BatchStream stream, int[] row, in Cell cell, Vector3 c0, Vector3 du, Vector3 dv, int i, int j)
    {
        int at = row[i];
        if (at >= 0) return at;
        at = stream.VertexCount;
        var p = c0 + du * i + dv * j;
        stream.Positions[at] = p;
        stream.Colors[at] = Pack(_light.AtVertex(cell.Shade, cell.N, cell.Albedo, cell.Emissive, p, _eye, default), cell.Glow);
        stream.VertexCount = at + 1;
        row[i] = at;
        return at;
    }

    private readonly GridRows _lit = new();
    private int _litPage;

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

    /// <summary>What is the same over every cell of a face.</summary>
    private readonly record struct Cell(Vector3 N, FaceLighting.FaceShade Shade, Vector3 Albedo, float Emissive, uint Raw, byte Glow, bool Flip);

    /// <summary>Cut at most this many times in halves: a 4 m cell down to 0.5 m.</summary>
    public const int MaxSplits = 3;

    // Where a cell is checked, beside the highlights' peaks: the middle, the middles of its sides
    // and of its two triangles (as fractions along its two sides).
    private static readonly Vector2[] Probes =
        [new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0.5f), new(0.75f, 0.25f), new(0.25f, 0.75f)];

    /// <summary>
    /// A cell lamps reach or big on screen and wet: lit at its corners if the per-pixel result at
    /// its probes and at each highlight's peak in it is the same within <see cref="FaceLighting.Tolerance"/>;
    /// else cut in four, down to <see cref="MaxSplits"/> times, and then lit per pixel.
    /// </summary>
    private void AddChecked(in Cell cell, Vector3 p00, Vector3 du, Vector3 dv, ReadOnlySpan<byte> parentLamps, int depth)
    {
        var centre = p00 + 0.5f * (du + dv);
        float reach = CellReach(du, dv);
        if (depth > 0 && !Frustum.Touches(_planes, centre, reach)) return;
        var light = _light;
        var eye = _eye;
        Span<byte> lamps = stackalloc byte[ShaderSources.MaxPointLights];
        int lit = light.Reaching(centre, reach, parentLamps, false, lamps);
        var here = lamps[..lit];
        Span<Vector3> colours = stackalloc Vector3[4];
        for (int k = 0; k < 4; k++) colours[k] = light.AtVertex(cell.Shade, cell.N, cell.Albedo, cell.Emissive, Corner(p00, du, dv, k), eye, here);
        if (Matches(cell, p00, du, dv, here, colours, bothDiagonals: false))
        {
            AddCell(VertexLit, cell, p00, du, dv, colours);
            return;
        }
        if (depth < MaxSplits)
        {
            du *= 0.5f;
            dv *= 0.5f;
            AddChecked(cell, p00, du, dv, here, depth + 1);
            AddChecked(cell, p00 + du, du, dv, here, depth + 1);
            AddChecked(cell, p00 + dv, du, dv, here, depth + 1);
            AddChecked(cell, p00 + du + dv, du, dv, here, depth + 1);
            return;
        }
        AddCell(PixelLit, cell, p00, du, dv, default);
    }

    /// <summary>Whether the corners' colours, spread over the cell's two triangles, give the per-pixel colour wherever it is checked.</summary>
    /// <summary>
    /// Whether the corners' colours, spread over the cell's two triangles (split on its 0-2 diagonal,
    /// or on either one with <paramref name="bothDiagonals"/>), give the per-pixel colour wherever it is checked.
    /// </summary>
    private bool Matches(in Cell cell, Vector3 p00, Vector3 du, Vector3 dv, ReadOnlySpan<byte> lamps, ReadOnlySpan<Vector3> colours, bool bothDiagonals)
    {
        var light = _light;
        var eye = _eye;
        float tolerance = light.ToleranceAt(Vector3.Distance(p00 + 0.5f * (du + dv), eye) - CellReach(du, dv));
        foreach (var st in Probes)
            if (!Near(colours, st, light.AtVertex(cell.Shade, cell.N, cell.Albedo, cell.Emissive, p00 + du * st.X + dv * st.Y, eye, lamps), tolerance, bothDiagonals))
                return false;
        // A highlight can peak inside a cell between the probes: check where each one peaks.
        for (int i = -1; i < lamps.Length; i++)
        {
            if (i < 0 && !cell.Shade.Sunlit) continue;
            if (!light.Mirror(i < 0 ? -1 : lamps[i], cell.N, p00, eye, out var peak)) continue;
            var st = Fractions(peak - p00, du, dv);
            if (!Near(colours, st, light.AtVertex(cell.Shade, cell.N, cell.Albedo, cell.Emissive, p00 + du * st.X + dv * st.Y, eye, lamps), tolerance, bothDiagonals))
                return false;
        }
        return true;
    }

    private static bool Near(ReadOnlySpan<Vector3> colours, Vector2 st, Vector3 exact, float tolerance, bool bothDiagonals)
        => Close(Interpolate(colours, st.X, st.Y), exact, tolerance)
            && (!bothDiagonals || Close(InterpolateOther(colours, st.X, st.Y), exact, tolerance));

    /// <summary>How far along each side a point of the cell's plane lies, kept inside the cell.</summary>
    private static Vector2 Fractions(Vector3 d, Vector3 du, Vector3 dv)
    {
        float uu = Vector3.Dot(du, du), vv = Vector3.Dot(dv, dv), uv = Vector3.Dot(du, dv);
        float du_ = Vector3.Dot(d, du), dv_ = Vector3.Dot(d, dv);
        float det = uu * vv - uv * uv;
        if (det <= 1e-12f) return new Vector2(0.5f, 0.5f);
        float s = (du_ * vv - dv_ * uv) / det, t = (dv_ * uu - du_ * uv) / det;
        return new Vector2(Math.Clamp(s, 0f, 1f), Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// The colour the rasteriser gives at fractions (<paramref name="s"/>, <paramref name="t"/>) of a
    /// cell from its corners: the cell is two triangles split on its 0-2 diagonal.
    /// </summary>
    internal static Vector3 Interpolate(ReadOnlySpan<Vector3> c, float s, float t)
        => s >= t ? c[0] + s * (c[1] - c[0]) + t * (c[2] - c[1]) : c[0] + t * (c[3] - c[0]) + s * (c[2] - c[3]);

    /// <summary>The same for a cell split on its 1-3 diagonal.</summary>
    internal static Vector3 InterpolateOther(ReadOnlySpan<Vector3> c, float s, float t)
        => s + t <= 1f ? c[0] + s * (c[1] - c[0]) + t * (c[3] - c[0]) : c[2] + (1f - s) * (c[3] - c[2]) + (1f - t) * (c[1] - c[2]);

    private static bool Close(Vector3 a, Vector3 b, float tolerance)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= tolerance;
    }

    private static float CellReach(Vector3 du, Vector3 dv) => 0.5f * MathF.Max((du + dv).Length(), (du - dv).Length());

    private static Vector3 Corner(Vector3 p00, Vector3 du, Vector3 dv, int k) => k switch
    {
        0 => p00,
        1 => p00 + du,
        2 => p00 + du + dv,
        _ => p00 + dv,
    };

    /// <summary>Appends a cell: lit at its corners with <paramref name="colours"/>, or with the raw colour for the per-pixel shader.</summary>
    private void AddCell(BatchStream stream, in Cell cell, Vector3 p00, Vector3 du, Vector3 dv, ReadOnlySpan<Vector3> colours)
    {
        bool perPixel = stream == PixelLit;
        stream.Reserve(4, 6);
        int b = stream.VertexCount;
        var sp = stream.Positions;
        var sc = stream.Colors;
        for (int k = 0; k < 4; k++)
        {
            sp[b + k] = Corner(p00, du, dv, k);
            sc[b + k] = perPixel ? cell.Raw : Pack(colours[k], cell.Glow);
        }
        if (perPixel) PixelLitFaces++;
        else VertexLitFaces++;
        bool flip = cell.Flip;
        var idx = stream.Indices;
        int at = stream.IndexCount;
        idx[at] = (ushort)b;
        idx[at + 1] = (ushort)(flip ? b + 2 : b + 1);
        idx[at + 2] = (ushort)(flip ? b + 1 : b + 2);
        idx[at + 3] = (ushort)b;
        idx[at + 4] = (ushort)(flip ? b + 3 : b + 2);
        idx[at + 5] = (ushort)(flip ? b + 2 : b + 3);
        stream.IndexCount = at + 6;
        stream.VertexCount = b + 4;
    }

    /// <summary>The unlit colour with the glow in its alpha, as the per-pixel shader takes it.</summary>
    public static uint Raw(Stormcover.Engine.Color color, float emissive)
        => color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)ToByte(emissive) << 24;

    private static uint Pack(Vector3 c, byte alpha)
        => (uint)ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)alpha << 24;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
