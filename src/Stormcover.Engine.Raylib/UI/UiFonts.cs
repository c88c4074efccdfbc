using System.Buffers;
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

    public int facesInAtlas { get; private set; }
    public int facesOutside { get; private set; }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path is null) return _builtin ??= FontFace.Builtin();
        int bucket = BucketFor(pixelSize);
        int key = bucket * 2 + (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = _atlas is { ready: true } atlas ? FontFace.LoadInto(atlas, File(path), bucket, Codepoints) : null;
        if (face is not null) facesInAtlas++;
        else
        {
            face = FontFace.Load(path, bucket, Codepoints);
            if (face is not null) facesOutside++;
        }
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
    public void Reset()
    {
        Dispose();
        facesInAtlas = 0;
        facesOutside = 0;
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
    private readonly bool _inAtlas;

    private FontFace(Font font, bool owned, bool inAtlas = false)
    {
        this.font = font;
        _owned = owned;
        _inAtlas = inAtlas;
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

    /// <summary>
    /// Renders the glyphs at <paramref name="size"/> pixels straight into the atlas; null when the
    /// file cannot be read or the atlas has no room left for them all.
    /// </summary>
    public static FontFace? LoadInto(UiAtlas atlas, byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int n = codepoints.Length;
        // Rented: a text size first met mid-fight should not make garbage.
        var sizes = ArrayPool<(int W, int H)>.Shared.Rent(n);
        var places = ArrayPool<Rectangle>.Shared.Rent(n);
        try
        {
            return Place(atlas, glyphs, n, size, sizes, places);
        }
        finally
        {
            ArrayPool<(int W, int H)>.Shared.Return(sizes);
            ArrayPool<Rectangle>.Shared.Return(places);
        }
    }

    private static FontFace? Place(UiAtlas atlas, GlyphInfo* glyphs, int n, int size, (int W, int H)[] sizes, Rectangle[] places)
    {
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, n);
                return null;
            }
            // A blank glyph (a space) needs only the clear pad around it.
            bool blank = Blank(img);
            // The advance falls back on the glyph's width; a blank one is not kept that wide.
            if (blank && glyphs[i].AdvanceX == 0) glyphs[i].AdvanceX = img.Width;
            sizes[i] = blank ? (0, 0) : (img.Width, img.Height);
        }
        if (!atlas.TryPlaceGlyphs(sizes.AsSpan(0, n), places.AsSpan(0, n)))
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, n);
            return null;
        }
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(Rectangle) * n));
        for (int i = 0; i < n; i++)
        {
            recs[i] = places[i];
            if (places[i].Width > 0) atlas.WriteGlyph(places[i], (byte*)glyphs[i].Image.Data);
            // The atlas has the pixels now.
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = UiAtlas.GlyphPad - 1,
            Texture = atlas.texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new FontFace(font, owned: true, inAtlas: true);
    }

    private static bool Blank(Image img)
    {
        if (img.Data == null) return true;
        var p = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
        return !p.ContainsAnyExcept((byte)0);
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
        if (_inAtlas)
        {
            // The texture is the atlas's; only the glyph tables are this face's.
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib_cs.Raylib.MemFree(font.Recs);
        }
        else Raylib_cs.Raylib.UnloadFont(font);
    }
}
