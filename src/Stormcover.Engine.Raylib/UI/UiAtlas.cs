using Raylib_cs;
using Stormcover.Engine.UI;
using Sprite = Stormcover.Engine.UI.Sprite;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// One texture for the whole UI: every sprite known at launch, packed on a worker, and the font
/// glyphs added as each text size is first drawn. Quads that share it go to the GL in one batch,
/// so the UI costs a handful of draw calls instead of one per texture change.
/// </summary>
/// <remarks>
/// The texture is sampled with bilinear filtering from the nearest mip level. Glyphs are only
/// written into level 0, which is all that filter reads while they are drawn no smaller than 0.7 of
/// their size (a font is loaded at the next size up, so they always are); trilinear filtering
/// would mix in the empty lower levels and fade the text.
/// </remarks>
internal sealed unsafe class UiAtlas : IDisposable
{
    /// <summary>Rows kept for glyphs below the sprites.</summary>
    public const int GlyphRows = 512;
    private const int MaxSpriteRows = 2048;

    /// <summary>Clear pixels around each glyph: the text painter samples a few of them around it.</summary>
    public const int GlyphPad = 5;

    private Task<AtlasImage>? _pending;
    private Dictionary<Sprite, Rectangle> _cells = new(ReferenceEqualityComparer.Instance);
    private ShelfPacker? _glyphs;
    private int _glyphTop;
    private Rectangle _white;
    private byte[] _scratch = [];
    private Rectangle? _clear;

    private UiAtlas(Task<AtlasImage> pending) => _pending = pending;

    /// <summary>Starts packing every sprite in the library (and their outlines) on a worker.</summary>
    public static UiAtlas StartPacking()
        => new(Task.Run(() => AtlasImage.Build(LibrarySprites(), GlyphRows, MaxSpriteRows)));

    private static List<Sprite> LibrarySprites()
    {
        var list = new List<Sprite>();
        foreach (var n in SpriteLibrary.names)
        {
            if (!SpriteLibrary.TryGet(n, out var s)) continue;
            list.Add(s);
            if (s.outline is { } o) list.Add(o);
        }
        return list;
    }

    public Texture2D texture { get; private set; }

    public bool ready => texture.Id != 0;

    public int width => texture.Width;
    public int height => texture.Height;
    public int spriteCount => _cells.Count;

    /// <summary>Glyph rows begun so far.</summary>
    public int glyphRowsUsed => _glyphs?.usedHeight ?? 0;

    /// <summary>
    /// Uploads the packed pixels if the worker is done (true then); call on the window's thread.
    /// Until then the UI draws from textures of its own, so the first frames never wait for it.
    /// </summary>
    public bool TryUpload()
    {
        if (_pending is not { IsCompleted: true }) return false;
        Upload();
        return ready;
    }

    /// <summary>Waits for the worker and uploads.</summary>
    public void Upload()
    {
        if (_pending is null) return;
        var task = _pending;
        _pending = null;
        // A sprite that fails to paint stays out of the way here; drawn from its own texture it
        // reports its fault where it is used.
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)) || !task.IsCompletedSuccessfully) return;
        var built = task.Result;
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(built.image);
        Raylib_cs.Raylib.UnloadImage(built.image);
        if (tex.Id == 0) return;
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        texture = tex;
        _cells = built.cells;
        _glyphTop = built.glyphTop;
        _glyphs = new ShelfPacker(AtlasImage.Width, tex.Height - built.glyphTop, GlyphPad, 1);
        // Plain fills sample the middle of the solid white cell, where every level is white.
        if (SpriteLibrary.TryGet("white", out var white) && _cells.TryGetValue(white, out var w) && w.Width >= 4 && w.Height >= 4)
            _white = new Rectangle(w.X + w.Width / 2 - 1, w.Y + w.Height / 2 - 1, 2, 2);
    }

    /// <summary>The sprite's pixels in level 0, if it was packed.</summary>
    public bool TryGet(Sprite sprite, out Rectangle cell) => _cells.TryGetValue(sprite, out cell);

    /// <summary>A patch of plain white for fills; false when the atlas has none.</summary>
    public bool TryGetWhite(out Rectangle white)
    {
        white = _white;
        return white.Width > 0;
    }

    /// <summary>Room for one glyph: where its pixels go.</summary>
    public bool TryPlaceGlyph(int w, int h, out Rectangle place)
    {
        place = default;
        if (_glyphs is null || !_glyphs.TryAdd(w, h, out int x, out int y)) return false;
        place = new Rectangle(x, _glyphTop + y, w, h);
        return true;
    }

    /// <summary>An empty spot with clear pixels around it, shared by every blank glyph.</summary>
    public bool TryGetClear(out Rectangle place)
    {
        if (_clear is null)
        {
            if (!TryPlaceGlyph(0, 0, out var spot)) { place = default; return false; }
            _clear = spot;
        }
        place = _clear.Value;
        return true;
    }

    /// <summary>Writes a glyph's coverage (one byte a pixel) as white with that alpha.</summary>
    public void WriteGlyph(Rectangle place, byte* coverage)
    {
        int w = (int)place.Width, h = (int)place.Height;
        if (w == 0 || h == 0) return;
        int n = w * h * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        for (int i = 0; i < w * h; i++)
        {
            _scratch[4 * i] = 255;
            _scratch[4 * i + 1] = 255;
            _scratch[4 * i + 2] = 255;
            _scratch[4 * i + 3] = coverage[i];
        }
        fixed (byte* p = _scratch) Raylib_cs.Raylib.UpdateTextureRec(texture, place, p);
    }

    public void Dispose()
    {
        if (_pending is { } p)
        {
            // Packed but never shown: its pixels are still ours to free.
            if (((IAsyncResult)p).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)) && p.IsCompletedSuccessfully)
                Raylib_cs.Raylib.UnloadImage(p.Result.image);
            _pending = null;
        }
        if (texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(texture);
        texture = default;
    }
}
