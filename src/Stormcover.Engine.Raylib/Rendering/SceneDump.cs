using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// One drawn frame written out for the bench's plain reference program: every triangle of the
/// objects drawn (world space, each vertex its colour with the glow in alpha), the flattened sun
/// shadows, the camera, the lit shader's and the sky's values, and the UI as textured quads. The
/// reference draws the same frame the way a plain program would, so the two can be timed side by side.
/// </summary>
/// <remarks>
/// Files: <c>scene.txt</c> (one "key value..." line each), <c>lit.bin</c> and <c>shadow.bin</c>
/// (unindexed triangles, 16 bytes a vertex: x, y, z as floats and the colour as RGBA bytes),
/// <c>ui.bin</c> (40 bytes a quad: texture number as an int, source x, y, w, h, target x, y, w,
/// h as floats, tint as RGBA bytes), <c>fx.bin</c> (the effect quads' corners, 28 bytes each: the
/// run as an int, bit 1 additive and bit 0 with the soft round texture, then u, v, x, y, z as
/// floats and the colour as RGBA bytes) and <c>texture-N.png</c> for each texture number but 0 (white).
/// </remarks>
internal sealed class SceneDump
{
    private readonly List<byte> _lit = new();
    private readonly List<byte> _shadow = new();
    private readonly List<byte> _ui = new();
    private readonly List<byte> _fx = new();
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly StringBuilder _text = new();

    public void Value(string key, params float[] values)
    {
        _text.Append(key);
        foreach (var v in values) _text.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
        _text.Append('\n');
    }

    public void Value(string key, Vector3 v) => Value(key, v.X, v.Y, v.Z);

    public void LitVertex(Vector3 p, uint rgba) => Vertex(_lit, p, rgba);

    public void ShadowVertex(Vector3 p) => Vertex(_shadow, p, 0xFF000000u);

    public int LitVertices => _lit.Count / 16;

    /// <summary>A corner of an effect quad: its run (bit 1 additive, bit 0 textured), texture coordinate, place and colour.</summary>
    public void FxVertex(int group, float u, float v, Vector3 p, uint rgba)
    {
        Span<byte> b = stackalloc byte[28];
        BitConverter.TryWriteBytes(b[0..], group);
        BitConverter.TryWriteBytes(b[4..], u);
        BitConverter.TryWriteBytes(b[8..], v);
        BitConverter.TryWriteBytes(b[12..], p.X);
        BitConverter.TryWriteBytes(b[16..], p.Y);
        BitConverter.TryWriteBytes(b[20..], p.Z);
        BitConverter.TryWriteBytes(b[24..], rgba);
        foreach (var x in b) _fx.Add(x);
    }

    private static void Vertex(List<byte> into, Vector3 p, uint rgba)
    {
        Span<byte> b = stackalloc byte[16];
        BitConverter.TryWriteBytes(b[0..], p.X);
        BitConverter.TryWriteBytes(b[4..], p.Y);
        BitConverter.TryWriteBytes(b[8..], p.Z);
        BitConverter.TryWriteBytes(b[12..], rgba);
        foreach (var x in b) into.Add(x);
    }

    /// <summary>A UI quad; <paramref name="texture"/> null for a plain fill.</summary>
    public void Quad(Texture2D? texture, Rectangle src, Rectangle dst, Raylib_cs.Color tint)
    {
        int id = 0;
        if (texture is { } t)
        {
            id = (int)t.Id;
            _textures.TryAdd(t.Id, t);
        }
        Span<byte> b = stackalloc byte[40];
        BitConverter.TryWriteBytes(b[0..], id);
        float[] f = [src.X, src.Y, src.Width, src.Height, dst.X, dst.Y, dst.Width, dst.Height];
        for (int i = 0; i < 8; i++) BitConverter.TryWriteBytes(b[(4 + 4 * i)..], f[i]);
        b[36] = tint.R;
        b[37] = tint.G;
        b[38] = tint.B;
        b[39] = tint.A;
        foreach (var x in b) _ui.Add(x);
    }

    /// <summary>Writes the files into <paramref name="directory"/>; call on the window's thread while GL is alive.</summary>
    public void Write(string directory)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, "scene.txt"), _text.ToString());
        File.WriteAllBytes(Path.Combine(directory, "lit.bin"), _lit.ToArray());
        File.WriteAllBytes(Path.Combine(directory, "shadow.bin"), _shadow.ToArray());
        File.WriteAllBytes(Path.Combine(directory, "ui.bin"), _ui.ToArray());
        File.WriteAllBytes(Path.Combine(directory, "fx.bin"), _fx.ToArray());
        foreach (var (id, tex) in _textures)
        {
            var img = RL.LoadImageFromTexture(tex);
            RL.ExportImage(img, Path.Combine(directory, $"texture-{id}.png"));
            RL.UnloadImage(img);
        }
    }
}
