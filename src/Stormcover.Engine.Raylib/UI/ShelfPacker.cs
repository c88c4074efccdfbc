namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// Places rectangles in rows inside a fixed area. Each one keeps <c>pad</c> free pixels on every
/// side, and its block (content plus pad) starts and ends on a multiple of <c>align</c>: with
/// <c>align</c> = 2^n, mip level n still keeps every cell apart.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<Shelf> _shelves;
    private int _top;

    public ShelfPacker(int width, int height, int pad, int align)
    {
        if (width <= 0 || height <= 0 || pad < 0 || align <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width;
        this.height = height;
        this.pad = pad;
        this.align = align;
        _shelves = new List<Shelf>();
    }

    private ShelfPacker(ShelfPacker from)
    {
        width = from.width;
        height = from.height;
        pad = from.pad;
        align = from.align;
        _shelves = new List<Shelf>(from._shelves);
        _top = from._top;
    }

    public int width { get; }
    public int height { get; }
    public int pad { get; }
    public int align { get; }

    /// <summary>The rows used so far, from the top.</summary>
    public int usedHeight => _top;

    /// <summary>A copy to try placements on: a set of rects that must all fit or none.</summary>
    public ShelfPacker Clone() => new(this);

    /// <summary>Finds room for a <paramref name="w"/> × <paramref name="h"/> cell; (x, y) is where its content starts.</summary>
    public bool TryAdd(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w < 0 || h < 0) return false;
        int bw = Block(w, pad, align), bh = Block(h, pad, align);
        if (bw > width) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A much lower cell in a tall row would waste most of its block.
            if (bh > s.height || bh * 2 < s.height || s.used + bw > width) continue;
            x = s.used + pad;
            y = s.top + pad;
            _shelves[i] = s with { used = s.used + bw };
            return true;
        }
        if (_top + bh > height) return false;
        _shelves.Add(new Shelf(_top, bh, bw));
        x = pad;
        y = _top + pad;
        _top += bh;
        return true;
    }

    /// <summary>The side of the block a cell of <paramref name="size"/> takes: content, pad on both sides, rounded up to the alignment.</summary>
    public static int Block(int size, int pad, int align) => (size + 2 * pad + align - 1) / align * align;

    private readonly record struct Shelf(int top, int height, int used);
}
