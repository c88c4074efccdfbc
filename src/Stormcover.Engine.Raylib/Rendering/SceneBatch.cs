using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Gathers every visible primitive of a camera into a few big dynamic meshes, already in world
/// space, with colour and glow per vertex; one draw call per 65k vertices. Software GL pays
/// dearly per draw and per instance, and this way it pays neither.
/// </summary>
internal sealed unsafe class SceneBatch : IDisposable
{
    private const int ChunkVertices = 65535;
    private const int ChunkIndices = ChunkVertices * 3;

    private readonly PrimitiveMeshes _shapes = new();
    private readonly List<Mesh> _chunks = new();
    private readonly Vector3[] _positions = new Vector3[ChunkVertices];
    private readonly uint[] _colors = new uint[ChunkVertices];
    private readonly ushort[] _indices = new ushort[ChunkIndices];
    private int _vertexCount;
    private int _indexCount;
    private int _chunk;
    private Material _material;

    private Vector3 _eye;

    /// <summary>Starts gathering for a camera at <paramref name="eye"/>; faces turned away from it are dropped here.</summary>
    public void Begin(Material material, Vector3 eye)
    {
        _material = material;
        _eye = eye;
        _chunk = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Add(PrimitiveShape shape, in Matrix4x4 world, Stormcover.Engine.Color color, float emissive)
    {
        var verts = _shapes.Vertices(shape);
        var idx = _shapes.Indices(shape);
        if (_vertexCount + verts.Length > ChunkVertices || _indexCount + idx.Length > ChunkIndices) Flush();
        uint packed = color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)ToByte(emissive) << 24;
        int baseVertex = _vertexCount;
        for (int i = 0; i < verts.Length; i++)
        {
            _positions[baseVertex + i] = Vector3.Transform(verts[i], world);
            _colors[baseVertex + i] = packed;
        }
        AddFacing(idx, baseVertex);
        _vertexCount += verts.Length;
    }

    /// <summary>
    /// Adds the shape squashed flat onto the ground along the sun's rays: a sun shadow. Seen from
    /// above, only the faces turned to the sun keep their winding, so each object darkens a spot once.
    /// </summary>
    public void AddShadow(PrimitiveShape shape, in Matrix4x4 world, Vector3 toSun, float groundY)
    {
        var verts = _shapes.Vertices(shape);
        var idx = _shapes.Indices(shape);
        if (_vertexCount + verts.Length > ChunkVertices || _indexCount + idx.Length > ChunkIndices) Flush();
        int baseVertex = _vertexCount;
        float inv = 1f / MathF.Max(toSun.Y, 0.2f);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            float h = MathF.Max(p.Y - groundY, 0f);
            _positions[baseVertex + i] = new Vector3(p.X - toSun.X * h * inv, groundY, p.Z - toSun.Z * h * inv);
            _colors[baseVertex + i] = 0xFF000000u;
        }
        AddFacing(idx, baseVertex);
        _vertexCount += verts.Length;
    }

    /// <summary>Copies the triangles that face the eye; the software rasteriser's set-up per triangle is what costs.</summary>
    private void AddFacing(ushort[] idx, int baseVertex)
    {
        var pos = _positions;
        var eye = _eye;
        int n = _indexCount;
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i] + baseVertex, b = idx[i + 1] + baseVertex, c = idx[i + 2] + baseVertex;
            var pa = pos[a];
            var normal = Vector3.Cross(pos[b] - pa, pos[c] - pa);
            if (Vector3.Dot(normal, eye - pa) <= 0f) continue;
            _indices[n] = (ushort)a;
            _indices[n + 1] = (ushort)b;
            _indices[n + 2] = (ushort)c;
            n += 3;
        }
        _indexCount = n;
    }

    /// <summary>Draws what has been gathered; call inside the camera's 3D mode.</summary>
    public void Flush()
    {
        if (_indexCount == 0) return;
        if (_chunk == _chunks.Count) _chunks.Add(NewChunk());
        var mesh = _chunks[_chunk++];
        fixed (Vector3* p = _positions) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, _vertexCount * sizeof(Vector3), 0);
        fixed (uint* c = _colors) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, _vertexCount * sizeof(uint), 0);
        fixed (ushort* i = _indices) RL.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i, _indexCount * sizeof(ushort), 0);
        mesh.TriangleCount = _indexCount / 3;
        RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh { VertexCount = ChunkVertices, TriangleCount = ChunkIndices / 3 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
        RL.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var m in _chunks) RL.UnloadMesh(m);
        _chunks.Clear();
    }
}
