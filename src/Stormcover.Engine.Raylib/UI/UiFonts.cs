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
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly UiAtlas? _atlas;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private FontFace? _builtin;

    /// <param name="atlas">Where glyphs go; null (or full) gives each size a texture of its own.</param>
    public UiFonts(UiAtlas? atlas, Action<string>? log = null)
    {
        _atlas = atlas;
        _regularPath = FindFont("DejaVu Sans");
        _boldPath = FindFont("DejaVu Sans:bold") ?? _regularPath;
        if (_regularPath is null) log?.Invoke("UI font: DejaVu Sans was not found through fontconfig; using the built-in font.");
    }

    public bool usingSystemFont => _regularPath is not null;

    public int facesInAtlas => Count(inAtlas: true);
    public int facesOutside => Count(inAtlas: false);

    private int Count(bool inAtlas)
    {
        int n = 0;
        foreach (var f in _faces.Values)
            if (f.inAtlas == inAtlas) n++;
        return n;
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path is null) return _builtin ??= FontFace.Builtin();
        int bucket = BucketFor(pixelSize);
        int key = bucket * 2 + (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = _atlas is { ready: true } atlas ? FontFace.LoadInto(atlas, path, File(path), bucket, Codepoints) : null;
        face ??= FontFace.Load(path, bucket, Codepoints);
        face ??= _builtin ??= FontFace.Builtin();
        _faces[key] = face;
        return face;
    }

    private byte[] File(string path)
    {
        if (!_files.TryGetValue(path, out var bytes))
        {
            bytes = System.IO.File.ReadAllBytes(path);
            _files[path] = bytes;
        }
        return bytes;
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
            if (p.ExitCode != 0 || path.Length == 0 || !System.IO.File.Exists(path)) return null;
            string ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Drops every loaded size: the next text loads its size again (into the atlas, once it is up).</summary>
    public void Reset() => Dispose();

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Unload();
        _faces.Clear();
    }
}

/// <summary>
/// One loaded font at one size, with its glyph table copied out for fast lookups. A face made
/// for the atlas keeps its glyphs' pixels until each is first drawn and only then puts it in:
/// most sizes never show most of the accented letters.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int[] _latin = new int[256];
    private readonly bool _owned;

    // Atlas faces: the glyph table raylib made (its images freed as they go in), and where to
    // load the font from again should the atlas fill up.
    private UiAtlas? _atlas;
    private readonly bool[]? _placed;
    private readonly GlyphInfo* _atlasGlyphs;
    private readonly Rectangle* _atlasRecs;
    private readonly string? _path;
    private readonly int[]? _codepoints;
    private Font _own;

    private FontFace(Font font, bool owned, UiAtlas? atlas = null, string? path = null, int[]? codepoints = null)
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
        if (atlas is null) return;
        _atlas = atlas;
        _placed = new bool[font.GlyphCount];
        _atlasGlyphs = font.Glyphs;
        _atlasRecs = font.Recs;
        _path = path;
        _codepoints = codepoints;
    }

    public Font font { get; private set; }
    public int baseSize { get; }
    public int fallbackIndex { get; }
    public float spacingPerPixel { get; }

    /// <summary>True while this face draws from the atlas.</summary>
    public bool inAtlas => _atlas is not null;

    public static FontFace? Load(string path, int size, int[] codepoints)
    {
        var f = LoadOwn(path, size, codepoints);
        return f is { } font ? new FontFace(font, owned: true) : null;
    }

    private static Font? LoadOwn(string path, int size, int[] codepoints)
    {
        var f = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Renders the glyphs at <paramref name="size"/> pixels for the atlas; null when the file gives none.</summary>
    public static FontFace? LoadInto(UiAtlas atlas, string path, byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int n = codepoints.Length;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, n);
                return null;
            }
        }
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(Rectangle) * n));
        // Until a glyph is placed its rect only gives its size (an advance may fall back on it).
        for (int i = 0; i < n; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = UiAtlas.GlyphPad - 1,
            Texture = atlas.texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new FontFace(font, owned: true, atlas, path, codepoints);
    }

    /// <summary>
    /// Puts every glyph of <paramref name="s"/> not drawn before into the atlas; call before
    /// drawing it. When the atlas is full the face moves to a texture of its own.
    /// </summary>
    public void Prepare(string s)
    {
        if (_atlas is null) return;
        for (int i = 0; i < s.Length; i++)
        {
            int idx = IndexOf(s[i]);
            if (_placed![idx]) continue;
            if (!Place(idx))
            {
                MoveOut();
                return;
            }
        }
    }

    private bool Place(int idx)
    {
        var img = _atlasGlyphs[idx].Image;
        bool blank = img.Data == null || !new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ContainsAnyExcept((byte)0);
        Rectangle place;
        if (blank)
        {
            // A blank glyph (a space) needs only clear pixels around it, and every one can share them.
            if (!_atlas!.TryGetClear(out place)) return false;
            if (_atlasGlyphs[idx].AdvanceX == 0) _atlasGlyphs[idx].AdvanceX = img.Width;
        }
        else
        {
            if (!_atlas!.TryPlaceGlyph(img.Width, img.Height, out place)) return false;
            _atlas.WriteGlyph(place, (byte*)img.Data);
        }
        _atlasRecs[idx] = place;
        // The atlas has the pixels now.
        Raylib_cs.Raylib.UnloadImage(img);
        _atlasGlyphs[idx].Image = default;
        _placed![idx] = true;
        return true;
    }

    private void MoveOut()
    {
        _atlas = null;
        if (LoadOwn(_path!, baseSize, _codepoints!) is not { } own) return;
        _own = own;
        font = own;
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
        if (!_owned) return;
        if (_placed is null)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            return;
        }
        // The atlas's texture is not this face's; its glyph table and any texture it moved to are.
        Raylib_cs.Raylib.UnloadFontData(_atlasGlyphs, font.GlyphCount);
        Raylib_cs.Raylib.MemFree(_atlasRecs);
        if (_own.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(_own);
    }
}
