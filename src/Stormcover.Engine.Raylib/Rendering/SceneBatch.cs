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
    private readonly BatchStream _vertexLit = new();
    private readonly BatchStream _pixelLit = new();
    private readonly Vector3[] _world = new Vector3[256];
    private bool _shadowPass;

    private Vector3 _eye;

    /// <summary>The light the CPU side shades with; set before <see cref="Begin"/>.</summary>
    public FaceLighting Lighting { get; } = new();

    /// <summary>Faces lit on the CPU and per pixel in the last pass, for the stats and tests.</summary>
    public int VertexLitFaces { get; private set; }
    public int PixelLitFaces { get; private set; }

    /// <summary>Starts gathering lit meshes for a camera at <paramref name="eye"/>; faces turned away from it are dropped here.</summary>
    public void Begin(Material vertexLit, Material pixelLit, Vector3 eye)
    {
        _eye = eye;
        _shadowPass = false;
        _vertexLit.Begin(vertexLit);
        _pixelLit.Begin(pixelLit);
        VertexLitFaces = PixelLitFaces = 0;
    }

    /// <summary>Starts gathering sun shadows, drawn with <paramref name="shadow"/>.</summary>
    public void BeginShadows(Material shadow, Vector3 eye)
    {
        _eye = eye;
        _shadowPass = true;
        _vertexLit.Begin(shadow);
    }

    /// <summary>
    /// Adds a lit primitive. <paramref name="pixelLit"/> sends every face of it to the per-pixel
    /// shader (a lamp reaches it); otherwise only its faces that are big on screen go there.
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, Stormcover.Engine.Color color, float emissive, bool pixelLit, float scale)
    {
        var corners = _shapes.Vertices(shape);
        var faces = _shapes.FacesOf(shape);
        var pos = _world;
        for (int i = 0; i < corners.Length; i++) pos[i] = Vector3.Transform(corners[i], world);
        var albedo = new Vector3(color.r, color.g, color.b);
        byte glow = ToByte(emissive);
        uint raw = color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)glow << 24;
        float e = Math.Clamp(emissive, 0f, 1f);
        var eye = _eye;
        var light = Lighting;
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
            bool perPixel = pixelLit;
            if (!perPixel)
            {
                var centre = Vector3.Transform(face.Centre, world);
                perPixel = face.Radius * scale > FaceLighting.BigFace * Vector3.Distance(centre, eye);
            }
            var stream = perPixel ? _pixelLit : _vertexLit;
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
                var n = Vector3.Normalize(normal);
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
    /// Adds the shape squashed flat onto the ground along the sun's rays: a sun shadow. Seen from
    /// above, only the faces turned to the sun keep their winding, so each object darkens a spot once.
    /// </summary>
    public void AddShadow(PrimitiveShape shape, in Matrix4x4 world, Vector3 toSun, float groundY)
    {
        var stream = _vertexLit;
        int count = ShadowProjection.Project(_shapes, shape, world, toSun, groundY, _world);
        var idx = _shapes.Indices(shape);
        stream.Reserve(count, idx.Length);
        int baseVertex = stream.VertexCount;
        Array.Copy(_world, 0, stream.Positions, baseVertex, count);
        Array.Fill(stream.Colors, 0xFF000000u, baseVertex, count);
        stream.IndexCount = ShadowProjection.AddUpFacing(idx, _world, baseVertex, stream.Indices, stream.IndexCount);
        stream.VertexCount = baseVertex + count;
    }

    /// <summary>Draws what has been gathered, the CPU-lit faces first (they hide most of the rest); call inside the camera's 3D mode.</summary>
    public void Flush()
    {
        _vertexLit.Flush();
        if (!_shadowPass) _pixelLit.Flush();
    }

    private static uint Pack(Vector3 c, byte alpha)
        => (uint)ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)alpha << 24;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public PrimitiveMeshes Shapes => _shapes;

    public void Dispose()
    {
        _vertexLit.Dispose();
        _pixelLit.Dispose();
    }
}
