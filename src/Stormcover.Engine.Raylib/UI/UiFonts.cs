using System.Diagnostics;
using Raylib_cs;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// The UI's fonts: the system's DejaVu Sans (regular and bold, found through fontconfig), loaded
/// at the pixel size a text needs, rounded up to a size bucket and cached, so text stays crisp at
/// every canvas scale. Without a usable font file the built-in font stands in.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 120, 136, 152];
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private FontFace? _builtin;

    public UiFonts(Action<string>? log = null)
    {
        _regularPath = FindFont("DejaVu Sans");
        _boldPath = FindFont("DejaVu Sans:bold") ?? _regularPath;
        if (_regularPath is null) log?.Invoke("UI font: DejaVu Sans was not found through fontconfig; using the built-in font.");
    }

    public bool usingSystemFont => _regularPath is not null;

    /// <summary>The face to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path is null) return _builtin ??= FontFace.Builtin();
        int bucket = BucketFor(pixelSize);
        int key = bucket * 2 + (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = FontFace.Load(path, bucket, Codepoints) ?? (_builtin ??= FontFace.Builtin());
        _faces[key] = face;
        return face;
    }

    internal static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets)
            if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2022, 0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2191, 0x2193, 0x2190, 0x2192]);
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for a font file; the pattern is ours, never outside input.</summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            string ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Unload();
        _faces.Clear();
    }
}

/// <summary>One loaded font at one size, with its glyph table copied out for fast lookups.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int[] _latin = new int[256];
    private readonly bool _owned;

    private FontFace(Font font, bool owned)
    {
        this.font = font;
        _owned = owned;
        Array.Fill(_latin, -1);
        fallbackIndex = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256) _latin[cp] = i;
            else _indexOf[cp] = i;
            if (cp == '?') fallbackIndex = i;
        }
        baseSize = Math.Max(1, font.BaseSize);
        // The built-in bitmap font wants a gap between letters; a proper font carries its own.
        spacingPerPixel = owned ? 0f : 0.1f;
    }

    public Font font { get; }
    public int baseSize { get; }
    public int fallbackIndex { get; }
    public float spacingPerPixel { get; }

    public static FontFace? Load(string path, int size, int[] codepoints)
    {
        var f = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new FontFace(f, owned: true);
    }

    public static FontFace Builtin() => new(Raylib_cs.Raylib.GetFontDefault(), owned: false);

    public int IndexOf(int codepoint)
    {
        if (codepoint is >= 0 and < 256)
        {
            int i = _latin[codepoint];
            return i >= 0 ? i : fallbackIndex;
        }
        return _indexOf.TryGetValue(codepoint, out var j) ? j : fallbackIndex;
    }

    /// <summary>Horizontal advance of a glyph at a pixel size.</summary>
    public float Advance(int index, float pixelSize)
    {
        float k = pixelSize / baseSize;
        var g = font.Glyphs[index];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        return adv * k + spacingPerPixel * pixelSize;
    }

    public void Unload()
    {
        if (_owned) Raylib_cs.Raylib.UnloadFont(font);
    }
}
