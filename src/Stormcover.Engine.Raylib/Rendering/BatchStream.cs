using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// World-space triangles with a colour per vertex, gathered into reused pages of at most 65k
/// vertices and drawn with one material, one draw call per page. Gathering touches no GL, so a
/// stream can be filled on a worker thread and appended to one that draws; the chunk meshes
/// stay on the GPU and are refilled.
/// </summary>
internal sealed unsafe class BatchStream : IDisposable
{
    public const int ChunkVertices = 65535;
    public const int ChunkIndices = ChunkVertices * 3;

    private sealed class Page(int vertices)
    {
        public Vector3[] Positions = new Vector3[vertices];
        public uint[] Colors = new uint[vertices];
        public ushort[] Indices = new ushort[vertices * 3];
        public int VertexCount, IndexCount;
    }

    private readonly List<Page> _pages;
    private Page _current;
    private int _page;
    private readonly List<Mesh> _chunks = new();
    // What each chunk's GPU buffers hold: sized to the pages drawn from it, so a stream drawn in
    // several small runs a frame does not keep several full-size chunks.
    private readonly List<(int Vertices, int Indices)> _chunkSizes = new();
    private int _chunk;

    /// <summary>
    /// A stream whose first page holds <paramref name="vertices"/> before it grows. Size it for a
    /// frame: pages that keep growing while a level is played make garbage on every new view.
    /// </summary>
    public BatchStream(int vertices = 16384)
    {
        _pages = [new Page(Math.Clamp(vertices, 64, ChunkVertices))];
        _current = _pages[0];
    }

    /// <summary>The current page's arrays; fetch them after <see cref="Reserve"/>, which may move to a new page.</summary>
    public Vector3[] Positions => _current.Positions;
    public uint[] Colors => _current.Colors;
    public ushort[] Indices => _current.Indices;

    public int VertexCount
    {
        get => _current.VertexCount;
        set => _current.VertexCount = value;
    }

    public int IndexCount
    {
        get => _current.IndexCount;
        set => _current.IndexCount = value;
    }

    public Material Material { get; set; }

    /// <summary>Pages holding something, and one page's content, in drawing order (for tests).</summary>
    internal int PageCount => _page + 1;

    internal (ReadOnlyMemory<Vector3> Positions, ReadOnlyMemory<uint> Colors, ReadOnlyMemory<ushort> Indices) PageAt(int i)
    {
        var p = _pages[i];
        return (p.Positions.AsMemory(0, p.VertexCount), p.Colors.AsMemory(0, p.VertexCount), p.Indices.AsMemory(0, p.IndexCount));
    }

    /// <summary>Starts a new frame of gathering; the pages and chunks are reused from the first.</summary>
    public void Begin(Material material)
    {
        Material = material;
        _chunk = 0;
        Clear();
    }

    /// <summary>Drops what has been gathered without drawing it.</summary>
    public void Clear()
    {
        for (int i = 0; i <= _page; i++) _pages[i].VertexCount = _pages[i].IndexCount = 0;
        _page = 0;
        _current = _pages[0];
    }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more on the
    /// current page, starting the next page if they do not fit within one draw's limits.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        var p = _current;
        if (p.VertexCount + vertices > ChunkVertices || p.IndexCount + indices > ChunkIndices)
        {
            if (++_page == _pages.Count) _pages.Add(new Page(ChunkVertices));
            p = _current = _pages[_page];
        }
        Grow(p, p.VertexCount + vertices, p.IndexCount + indices);
    }

    /// <summary>Adds everything <paramref name="from"/> gathered after what this stream holds, in its order.</summary>
    public void Append(BatchStream from)
    {
        for (int i = 0; i <= from._page; i++)
        {
            var src = from._pages[i];
            if (src.IndexCount == 0) continue;
            Reserve(src.VertexCount, src.IndexCount);
            var dst = _current;
            int b = dst.VertexCount;
            Array.Copy(src.Positions, 0, dst.Positions, b, src.VertexCount);
            Array.Copy(src.Colors, 0, dst.Colors, b, src.VertexCount);
            var si = src.Indices;
            var di = dst.Indices;
            int at = dst.IndexCount;
            for (int k = 0; k < src.IndexCount; k++) di[at + k] = (ushort)(si[k] + b);
            dst.IndexCount = at + src.IndexCount;
            dst.VertexCount = b + src.VertexCount;
        }
    }

    /// <summary>Draws what has been gathered, page by page in order; call inside the camera's 3D mode, on the GL's thread.</summary>
    public void Flush()
    {
        for (int i = 0; i <= _page; i++)
        {
            var page = _pages[i];
            if (page.IndexCount == 0) continue;
            if (_chunk == _chunks.Count)
            {
                _chunks.Add(default);
                _chunkSizes.Add((0, 0));
            }
            var size = _chunkSizes[_chunk];
            if (page.VertexCount > size.Vertices || page.IndexCount > size.Indices)
            {
                if (size.Vertices > 0) RL.UnloadMesh(_chunks[_chunk]);
                size = (RoundUp(page.VertexCount, 8192, ChunkVertices), RoundUp(page.IndexCount, 24576, ChunkIndices));
                _chunks[_chunk] = NewChunk(size.Vertices, size.Indices);
                _chunkSizes[_chunk] = size;
            }
            var mesh = _chunks[_chunk++];
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            fixed (Vector3* p = page.Positions) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, page.VertexCount * sizeof(Vector3), 0);
            fixed (uint* c = page.Colors) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, page.VertexCount * sizeof(uint), 0);
            fixed (ushort* ix = page.Indices) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, ix, page.IndexCount * sizeof(ushort), 0);
            mesh.TriangleCount = page.IndexCount / 3;
            FramePhases.Drew(page.VertexCount, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            RL.DrawMesh(mesh, Material, Matrix4x4.Identity);
        }
        Clear();
    }

    /// <summary>Pages start small and double as a scene needs them, up to one draw's limits.</summary>
    private static void Grow(Page p, int vertices, int indices)
    {
        if (vertices > p.Positions.Length)
        {
            int n = Math.Min(Math.Max(vertices * 3 / 2, p.Positions.Length * 2), ChunkVertices);
            Array.Resize(ref p.Positions, n);
            Array.Resize(ref p.Colors, n);
        }
        if (indices > p.Indices.Length) Array.Resize(ref p.Indices, Math.Min(Math.Max(indices * 3 / 2, p.Indices.Length * 2), ChunkIndices));
    }

    private static int RoundUp(int n, int step, int most) => Math.Min((n + step - 1) / step * step, most);

    private static Mesh NewChunk(int vertices, int indices)
    {
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(indices * sizeof(ushort)));
        RL.UploadMesh(ref mesh, true);
        // The GPU holds the buffers now; the CPU copies would only sit in memory. The index
        // pointer stays: DrawMesh draws unindexed when it is null.
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Colors = null;
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _chunks.Count; i++)
            if (_chunkSizes[i].Vertices > 0) RL.UnloadMesh(_chunks[i]);
        _chunks.Clear();
        _chunkSizes.Clear();
    }
}
