using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Gathers every visible primitive of a camera into a few big dynamic meshes, already in world
/// space; one draw call per 65k vertices. Software GL pays dearly per draw and per instance, and
/// this way it pays neither. The faces are flat, so most are lit here once per face and vertex
/// and drawn with a shader that only adds fog; faces that a lamp reaches, or that are too big
/// for light to be right at their corners, go to the per-pixel shader.
/// </summary>
internal sealed class SceneBatch : IDisposable
{
    private readonly PrimitiveMeshes _shapes = new();
    // Full pages from the start, as the streams always had: growing them while a level is played would make garbage.
    private readonly BatchStream _vertexLit = new(BatchStream.ChunkVertices);
    private readonly BatchStream _pixelLit = new(BatchStream.ChunkVertices);
    private readonly Vector3[] _world = new Vector3[256];
    private readonly BatchStream _shadows = new(16384);

    private Vector3 _eye;
    private bool _allPerPixel;

    // The frame's lit primitives, kept until Flush builds their faces on the workers.
    private readonly record struct Item(PrimitiveShape Shape, Matrix4x4 World, Stormcover.Engine.Color Color, float Emissive, bool NearLamp, float Scale,
        int Slice, int Slices);
    private Item[] _items = new Item[512];
    private float[] _weightBefore = new float[513];
    private int _count;
    private readonly int[] _partStart;

    // The frame's sun shadows, flattened on the workers beside the lit faces and drawn after them.
    private readonly record struct ShadowItem(PrimitiveShape Shape, Matrix4x4 World, Vector3 ToSun, float GroundY);
    private ShadowItem[] _shadowItems = new ShadowItem[512];
    private int _shadowCount;
    private readonly ShadowPart[] _shadowParts;
    private int _shadowRuns;

    /// <summary>One run of the shadows: its own stream and corner buffer.</summary>
    private sealed class ShadowPart
    {
        public readonly BatchStream Stream = new(4096);
        public readonly Vector3[] World = new Vector3[256];
    }

    // Below this many primitives the workers cost more to wake than they save.
    private const int SmallFrame = 96;
    private readonly BatchWorkers _workers;
    private readonly FaceBuilder[] _builders;
    private readonly Action<int> _buildPart;
    private int _parts;

    /// <summary>Builds with half the machine's cores (at most six threads with the caller): the software renderer's pixel threads wait for the batch anyway.</summary>
    public SceneBatch() : this(Math.Clamp(Environment.ProcessorCount / 2, 0, 5)) { }

    /// <summary>Builds the faces on <paramref name="threads"/> workers besides the caller (0: all on the caller).</summary>
    internal SceneBatch(int threads)
    {
        _workers = new BatchWorkers(threads);
        _builders = new FaceBuilder[(threads + 1) * 3];
        _partStart = new int[_builders.Length + 1];
        _shadowParts = new ShadowPart[threads + 1];
        for (int i = 0; i < _shadowParts.Length; i++) _shadowParts[i] = new ShadowPart();
        for (int i = 0; i < _builders.Length; i++) _builders[i] = new FaceBuilder(_shapes, Lighting);
        _buildPart = BuildPart;
    }

    /// <summary>Every face per pixel, as the renderer used to draw (the smoke test compares the two).</summary>
    public bool AllPerPixel
    {
        get => _allPerPixel;
        set => _allPerPixel = value;
    }

    /// <summary>While set, every triangle added is also written to this frame's dump (back faces too).</summary>
    public SceneDump? Recording { get; set; }

    /// <summary>The light the CPU side shades with; set before <see cref="Begin"/>.</summary>
    public FaceLighting Lighting { get; } = new();

    /// <summary>Faces lit on the CPU and per pixel in the last pass, for the stats and tests.</summary>
    public int VertexLitFaces { get; private set; }
    public int PixelLitFaces { get; private set; }

    private readonly Vector4[] _planes = new Vector4[5];

    /// <summary>
    /// Starts gathering lit meshes for a camera at <paramref name="eye"/> with the view's
    /// <paramref name="planes"/>; faces turned away from it are dropped here.
    /// </summary>
    public void Begin(Material vertexLit, Material pixelLit, Vector3 eye, ReadOnlySpan<Vector4> planes)
    {
        _eye = eye;
        planes.CopyTo(_planes);
        _vertexLit.Begin(vertexLit);
        _pixelLit.Begin(pixelLit);
        _shadows.Begin(default);
        _count = 0;
        _shadowCount = 0;
        VertexLitFaces = PixelLitFaces = 0;
    }

    /// <summary>
    /// Makes room for <paramref name="primitives"/> primitives and as many shadows (and the slices
    /// of a few huge ones), so a frame that holds them grows nothing.
    /// </summary>
    public void Reserve(int primitives)
    {
        int items = primitives + 4 * MaxSlices;
        if (items > _items.Length)
        {
            Array.Resize(ref _items, items);
            Array.Resize(ref _weightBefore, items + 1);
        }
        if (primitives > _shadowItems.Length) Array.Resize(ref _shadowItems, primitives);
    }

    /// <summary>
    /// Adds a lit primitive of size <paramref name="scale"/>. <paramref name="nearLamp"/> says a
    /// point light reaches it: its faces (or, for a big face, the cells of it in the light's reach)
    /// go to the per-pixel shader, the rest are lit on the CPU. Faces are built at <see cref="Flush"/>,
    /// in the order added.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Stormcover.Engine.Color color, float emissive, bool nearLamp, float scale)
    {
        if (Recording is { } dump) RecordLit(shape, world, FaceBuilder.Raw(color, emissive), dump);
        int slices = SlicesFor(scale);
        // A slice's share of the work, next to an ordinary primitive's 1: its cells, most of which the view drops.
        float cellsAcross = MathF.Min(MathF.Ceiling(scale / FaceLighting.Tile), FaceLighting.MaxCells);
        float weight = slices == 1 ? 1f : cellsAcross * cellsAcross / slices / 6f;
        for (int k = 0; k < slices; k++)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _weightBefore, _items.Length + 1);
            }
            _items[_count] = new Item(shape, world, color, emissive, nearLamp, scale, k, slices);
            _weightBefore[_count + 1] = _weightBefore[_count] + weight;
            _count++;
        }
    }

    /// <summary>
    /// How many runs a primitive's faces are built in: one, or for a huge one (the ground, thousands
    /// of cells) a band of about <see cref="SliceRows"/> rows of cells each, so no single builder
    /// holds the whole frame up. Fixed by size alone: any number of threads builds the same order.
    /// </summary>
    internal static int SlicesFor(float scale)
        => scale <= FaceLighting.Tile * SliceRows ? 1 : Math.Min((int)MathF.Ceiling(scale / (FaceLighting.Tile * SliceRows)), MaxSlices);

    private const int SliceRows = 6;
    private const int MaxSlices = 24;

    private void RecordLit(PrimitiveShape shape, in Matrix4x4 world, uint raw, SceneDump dump)
    {
        var corners = _shapes.Vertices(shape);
        var faces = _shapes.FacesOf(shape);
        var pos = _world;
        for (int i = 0; i < corners.Length; i++) pos[i] = Vector3.Transform(corners[i], world);
        var cornerOf = faces.Corner;
        var tris = faces.Triangles;
        foreach (var face in faces.List)
            for (int k = 0; k < face.IndexCount; k++) dump.LitVertex(pos[cornerOf[face.VertexStart + tris[face.IndexStart + k]]], raw);
    }

    /// <summary>Builds the faces of one run of the added primitives into its own builder.</summary>
    private void BuildPart(int part)
    {
        if (part >= _parts)
        {
            BuildShadows(part - _parts);
            return;
        }
        var b = _builders[part];
        b.Begin(_eye, _planes, _allPerPixel);
        for (int i = _partStart[part], to = _partStart[part + 1]; i < to; i++)
        {
            ref readonly var it = ref _items[i];
            b.Add(it.Shape, it.World, it.Color, it.Emissive, it.NearLamp, it.Scale, it.Slice, it.Slices);
        }
    }

    /// <summary>
    /// Builds the faces of what was added since <see cref="Begin"/>: split over the workers, then
    /// appended in the order added (near first), so the picture is the same on any number of threads.
    /// With <paramref name="drawSoFar"/>, the CPU-lit stream is handed over (to be drawn and emptied)
    /// whenever its runs so far hold <see cref="DrawEvery"/> vertices, while the workers build the
    /// rest: the GL's vertex work on this thread overlaps the building.
    /// </summary>
    internal void Build(Action<BatchStream>? drawSoFar = null)
    {
        // More runs than threads: a run per thread would wait on the slowest.
        _parts = _count < SmallFrame ? 1 : Math.Min(_builders.Length, _count / (SmallFrame / 4));
        _shadowRuns = _shadowCount == 0 ? 0 : Math.Clamp(_shadowCount / (SmallFrame / 2), 1, _shadowParts.Length);
        Split();
        _workers.Start(_parts + _shadowRuns, _buildPart);
        VertexLitFaces = PixelLitFaces = 0;
        int undrawn = 0;
        try
        {
            for (int p = 0; p < _parts; p++)
            {
                _workers.WaitFor(p);
                var b = _builders[p];
                _vertexLit.Append(b.VertexLit);
                undrawn += b.VertexLit.VertexCount;
                if (drawSoFar is not null && undrawn >= DrawEvery)
                {
                    drawSoFar(_vertexLit);
                    undrawn = 0;
                }
            }
        }
        finally
        {
            // Even when drawing failed: the workers must be idle before the next frame starts them.
            _workers.Finish();
        }
        for (int p = 0; p < _parts; p++)
        {
            var b = _builders[p];
            _pixelLit.Append(b.PixelLit);
            VertexLitFaces += b.VertexLitFaces;
            PixelLitFaces += b.PixelLitFaces;
        }
        for (int p = 0; p < _shadowRuns; p++) _shadows.Append(_shadowParts[p].Stream);
        if (Recording is { } dump)
            for (int p = 0; p < _shadows.PageCount; p++)
            {
                var (pos, _, idx) = _shadows.PageAt(p);
                foreach (var i in idx.Span) dump.ShadowVertex(pos.Span[i]);
            }
        _count = 0;
        _shadowCount = 0;
    }

    /// <summary>Flattens one run of the frame's shadow casters into its own stream.</summary>
    private void BuildShadows(int run)
    {
        var part = _shadowParts[run];
        var stream = part.Stream;
        stream.Clear();
        int from = (int)((long)_shadowCount * run / _shadowRuns), to = (int)((long)_shadowCount * (run + 1) / _shadowRuns);
        for (int i = from; i < to; i++)
        {
            ref readonly var it = ref _shadowItems[i];
            int count = ShadowProjection.Project(_shapes, it.Shape, it.World, it.ToSun, it.GroundY, part.World);
            var idx = _shapes.Indices(it.Shape);
            stream.Reserve(count, idx.Length);
            int baseVertex = stream.VertexCount;
            Array.Copy(part.World, 0, stream.Positions, baseVertex, count);
            Array.Fill(stream.Colors, 0xFF000000u, baseVertex, count);
            stream.IndexCount = ShadowProjection.AddUpFacing(idx, part.World, baseVertex, stream.Indices, stream.IndexCount);
            stream.VertexCount = baseVertex + count;
        }
    }

    /// <summary>CPU-lit vertices gathered before they are drawn while the rest is still being built.</summary>
    internal const int DrawEvery = 6144;

    /// <summary>Cuts the added primitives into <see cref="_parts"/> runs of about equal work, in order.</summary>
    private void Split()
    {
        float total = _weightBefore[_count];
        int i = 0;
        _partStart[0] = 0;
        for (int p = 1; p < _parts; p++)
        {
            float at = total * p / _parts;
            while (i < _count && _weightBefore[i + 1] <= at) i++;
            _partStart[p] = i;
        }
        _partStart[_parts] = _count;
    }

    /// <summary>
    /// Adds the shape squashed flat onto the ground along the sun's rays: a sun shadow, flattened on
    /// the workers at <see cref="Flush"/> and drawn by <see cref="FlushShadows"/>. Seen from above,
    /// only the faces turned to the sun keep their winding, so each object darkens a spot once.
    /// </summary>
    public void AddShadow(PrimitiveShape shape, in Matrix4x4 world, Vector3 toSun, float groundY)
    {
        if (_shadowCount == _shadowItems.Length) Array.Resize(ref _shadowItems, _shadowItems.Length * 2);
        _shadowItems[_shadowCount++] = new ShadowItem(shape, world, toSun, groundY);
    }

    /// <summary>
    /// Builds what has been gathered (the shadows too) and draws the lit faces, the CPU-lit ones
    /// first (they hide most of the rest); call inside the camera's 3D mode.
    /// </summary>
    public void Flush()
    {
        Build(_drawSoFar);
        FramePhases.End(FramePhases.Build);
        _vertexLit.Flush();
        _pixelLit.Flush();
        FramePhases.End(FramePhases.Submit);
    }

    private readonly Action<BatchStream> _drawSoFar = s => s.Flush();

    /// <summary>Draws the sun shadows built at <see cref="Flush"/> with <paramref name="shadow"/>, over the lit faces.</summary>
    public void FlushShadows(Material shadow)
    {
        _shadows.Material = shadow;
        _shadows.Flush();
    }

    public PrimitiveMeshes Shapes => _shapes;

    /// <summary>What the lit pass gathered, before it is drawn.</summary>
    internal BatchStream VertexLitStream => _vertexLit;
    internal BatchStream PixelLitStream => _pixelLit;
    internal BatchStream ShadowStream => _shadows;

    public void Dispose()
    {
        _workers.Dispose();
        _vertexLit.Dispose();
        _pixelLit.Dispose();
        _shadows.Dispose();
    }
}
