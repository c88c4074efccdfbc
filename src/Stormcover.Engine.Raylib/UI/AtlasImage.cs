using Raylib_cs;
using Sprite = Stormcover.Engine.UI.Sprite;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// The UI atlas's pixels, made on a worker: every sprite in its own padded cell with its own mip
/// chain written into each level, and a clear band below them that glyphs fill later.
/// </summary>
internal sealed unsafe class AtlasImage
{
    public const int Width = 2048;

    /// <summary>
    /// Cells start on multiples of 16 with 16 pixels of edge around them, so levels 0-4 never mix two
    /// sprites and keep each one where its own texture had it: small icons (a 256 pixel skull drawn 12
    /// pixels wide) are sampled from level 4.
    /// </summary>
    public const int SpritePad = 16;
    public const int SpriteAlign = 16;

    /// <summary>
    /// Larger sprites keep textures of their own: a full-screen overlay would take a band of the
    /// atlas on its own, and drawn alone over the screen it saves no batch.
    /// </summary>
    public const int MaxCell = 512;

    // Levels above this one never share a pixel between two blocks (blocks sit on multiples of 16).
    private const int SharedLevel = 5;

    // Rows are rounded to this, so the atlas height halves evenly down the levels that matter.
    private const int RowStep = 64;

    private AtlasImage(Image image, Dictionary<Sprite, Rectangle> cells, int glyphTop, List<Sprite> left)
    {
        this.image = image;
        this.cells = cells;
        this.glyphTop = glyphTop;
        this.left = left;
    }

    /// <summary>All levels, top level first; the caller uploads it and then unloads it.</summary>
    public Image image { get; }

    /// <summary>Where each sprite's pixels sit in level 0.</summary>
    public Dictionary<Sprite, Rectangle> cells { get; }

    /// <summary>The first row of the glyph band.</summary>
    public int glyphTop { get; }

    /// <summary>Sprites too large for a cell; they keep textures of their own.</summary>
    public List<Sprite> left { get; }

    /// <summary>One pixel of a level, before the upload.</summary>
    public Raylib_cs.Color Pixel(int level, int x, int y)
    {
        byte* p = (byte*)image.Data;
        for (int l = 0; l < level; l++) p += (long)Math.Max(1, image.Width >> l) * Math.Max(1, image.Height >> l) * 4;
        p += ((long)y * Math.Max(1, image.Width >> level) + x) * 4;
        return new Raylib_cs.Color(p[0], p[1], p[2], p[3]);
    }

    /// <summary>Where the cells go, tallest first; sprites that do not fit are left out.</summary>
    public static (Dictionary<Sprite, Rectangle> Cells, int Height, List<Sprite> Left) Layout(IEnumerable<Sprite> sprites, int maxHeight)
    {
        var order = sprites.Distinct(ReferenceEqualityComparer.Instance).Cast<Sprite>()
            .OrderByDescending(s => s.height).ThenByDescending(s => s.width).ThenBy(s => s.name, StringComparer.Ordinal).ToList();
        var packer = new ShelfPacker(Width, maxHeight, SpritePad, SpriteAlign);
        var cells = new Dictionary<Sprite, Rectangle>(ReferenceEqualityComparer.Instance);
        var left = new List<Sprite>();
        foreach (var s in order)
        {
            if (s.width > MaxCell || s.height > MaxCell) left.Add(s);
            else if (packer.TryAdd(s.width, s.height, out int x, out int y)) cells[s] = new Rectangle(x, y, s.width, s.height);
            else left.Add(s);
        }
        return (cells, RoundRow(packer.usedHeight), left);
    }

    public static int RoundRow(int v) => (v + RowStep - 1) / RowStep * RowStep;

    public static int LevelCount(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    /// <summary>Paints (if not yet painted) and packs <paramref name="sprites"/>, leaving <paramref name="glyphRows"/> clear rows.</summary>
    public static AtlasImage Build(IEnumerable<Sprite> sprites, int glyphRows, int maxSpriteRows)
    {
        var (cells, spriteRows, left) = Layout(sprites, maxSpriteRows);
        int height = spriteRows + RoundRow(glyphRows);
        int levels = LevelCount(Width, height);
        long total = 0;
        for (int l = 0; l < levels; l++) total += (long)Math.Max(1, Width >> l) * Math.Max(1, height >> l) * 4;
        // Zeroed: the glyph band and the gaps start clear at every level.
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)total);
        // Each cell's chain is made and written on a worker and freed at once. Down to level
        // SharedLevel the blocks never touch; below it neighbours share pixels, so those small
        // levels are kept aside and written one cell after another, in layout order.
        var list = cells.ToList();
        var tails = new Image[list.Count];
        var tailFirst = new int[list.Count];
        int split = Math.Min(levels, SharedLevel);
        Parallel.For(0, list.Count, i =>
        {
            var chain = Chain(list[i].Key);
            WriteCell(data, height, list[i].Key, list[i].Value, chain, 0, 0, split);
            tails[i] = Tail(chain, split, out tailFirst[i]);
            Raylib_cs.Raylib.UnloadImage(chain);
        });
        for (int i = 0; i < list.Count; i++)
        {
            WriteCell(data, height, list[i].Key, list[i].Value, tails[i], tailFirst[i], split, levels);
            Raylib_cs.Raylib.UnloadImage(tails[i]);
        }
        var img = new Image { Data = data, Width = Width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new AtlasImage(img, cells, spriteRows, left);
    }

    /// <summary>
    /// Writes atlas levels [<paramref name="from"/>, <paramref name="to"/>) of a cell from the
    /// sprite's own mip chain (made as its lone texture made it; <paramref name="chain"/> starts at
    /// the sprite's level <paramref name="first"/>): each level at the cell's place, its edge
    /// pixels stretched over the rest of its block, the way clamping did.
    /// </summary>
    private static void WriteCell(byte* atlas, int height, Sprite sprite, Rectangle cell, Image chain, int first, int from, int to)
    {
        int cx = (int)cell.X, cy = (int)cell.Y;
        // The whole block, rounding included: a small level samples that far.
        int rx0 = cx - SpritePad, ry0 = cy - SpritePad;
        int rx1 = rx0 + ShelfPacker.Block(sprite.width, SpritePad, SpriteAlign), ry1 = ry0 + ShelfPacker.Block(sprite.height, SpritePad, SpriteAlign);
        byte* level = atlas;
        for (int l = 0; l < from; l++) level += (long)Math.Max(1, Width >> l) * Math.Max(1, height >> l) * 4;
        for (int l = from; l < to; l++)
        {
            // Past the end of the sprite's chain its last (1 × 1) level stands in.
            int index = Math.Min(l - first, chain.Mipmaps - 1);
            byte* mip = (byte*)chain.Data;
            int mw = chain.Width, mh = chain.Height;
            for (int k = 0; k < index; k++)
            {
                mip += mw * mh * 4;
                mw = Math.Max(1, mw / 2);
                mh = Math.Max(1, mh / 2);
            }
            int lw = Math.Max(1, Width >> l), lh = Math.Max(1, height >> l);
            int ox = cx >> l, oy = cy >> l;
            int x0 = rx0 >> l, y0 = ry0 >> l;
            int x1 = Math.Min(lw, Math.Max(x0 + 1, rx1 >> l)), y1 = Math.Min(lh, Math.Max(y0 + 1, ry1 >> l));
            for (int y = y0; y < y1; y++)
            {
                int sy = Math.Clamp(y - oy, 0, mh - 1);
                uint* row = (uint*)(level + (long)y * lw * 4);
                uint* srow = (uint*)(mip + (long)sy * mw * 4);
                for (int x = x0; x < x1; x++) row[x] = srow[Math.Clamp(x - ox, 0, mw - 1)];
            }
            level += (long)lw * lh * 4;
        }
    }

    /// <summary>A copy of the chain's levels from <paramref name="from"/> on (its last one if it is shorter); <paramref name="first"/> is the first copied.</summary>
    private static Image Tail(Image chain, int from, out int first)
    {
        first = Math.Min(from, chain.Mipmaps - 1);
        byte* p = (byte*)chain.Data;
        int w = chain.Width, h = chain.Height;
        for (int k = 0; k < first; k++)
        {
            p += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        int count = chain.Mipmaps - first;
        long bytes = 0;
        for (int k = 0, kw = w, kh = h; k < count; k++, kw = Math.Max(1, kw / 2), kh = Math.Max(1, kh / 2)) bytes += kw * kh * 4;
        var copy = (byte*)Raylib_cs.Raylib.MemAlloc((uint)bytes);
        Buffer.MemoryCopy(p, copy, bytes, bytes);
        return new Image { Data = copy, Width = w, Height = h, Mipmaps = count, Format = chain.Format };
    }

    private static Image Chain(Sprite sprite)
    {
        var pixels = sprite.GetPixels();
        var src = (byte*)Raylib_cs.Raylib.MemAlloc((uint)pixels.Length);
        pixels.AsSpan().CopyTo(new Span<byte>(src, pixels.Length));
        var img = new Image { Data = src, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.ImageMipmaps(&img);
        return img;
    }
}
