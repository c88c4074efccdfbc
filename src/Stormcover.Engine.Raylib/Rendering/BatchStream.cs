using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// World-space triangles with a colour per vertex, gathered into reused buffers and drawn with one
/// material, one draw call per 65k vertices. The chunk meshes stay on the GPU and are refilled.
/// </summary>
internal sealed unsafe class BatchStream : IDisposable
{
    public const int ChunkVertices = 65535;
    public const int ChunkIndices = ChunkVertices * 3;

    private readonly List<Mesh> _chunks = new();
    private int _chunk;

    public Vector3[] Positions { get; } = new Vector3[ChunkVertices];
    public uint[] Colors { get; } = new uint[ChunkVertices];
    public ushort[] Indices { get; } = new ushort[ChunkIndices];

    public int VertexCount { get; set; }
    public int IndexCount { get; set; }

    public Material Material { get; set; }

    /// <summary>Starts a new frame of gathering; the chunks are reused from the first.</summary>
    public void Begin(Material material)
    {
        Material = material;
        _chunk = 0;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more, drawing what is held if they do not fit.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > ChunkVertices || IndexCount + indices > ChunkIndices) Flush();
    }

    /// <summary>Draws what has been gathered; call inside the camera's 3D mode.</summary>
    public void Flush()
    {
        if (IndexCount == 0)
        {
            VertexCount = 0;
            return;
        }
        if (_chunk == _chunks.Count) _chunks.Add(NewChunk());
        var mesh = _chunks[_chunk++];
        fixed (Vector3* p = Positions) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, VertexCount * sizeof(Vector3), 0);
        fixed (uint* c = Colors) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, VertexCount * sizeof(uint), 0);
        fixed (ushort* i = Indices) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i, IndexCount * sizeof(ushort), 0);
        mesh.TriangleCount = IndexCount / 3;
        RL.DrawMesh(mesh, Material, Matrix4x4.Identity);
        VertexCount = 0;
        IndexCount = 0;
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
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
        foreach (var m in _chunks) RL.UnloadMesh(m);
        _chunks.Clear();
    }
}
