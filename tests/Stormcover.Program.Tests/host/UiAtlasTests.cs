/*
 * Checks the UI atlas at three depths: AtlasImage.Layout on the game's real sprites, ShelfPacker
 * on small hand-made rectangles, and the pixels of a built atlas at its mip levels. The first two
 * share Grown, which adds the pad to a cell, and Overlap, which compares the padded blocks. The
 * last builds an atlas from solid colours, so any bleeding shows as a wrong colour.
 */
using Raylib_cs;
using Stormcover.Engine.Raylib.UI;
using Stormcover.Engine.UI;
using Stormcover.Game.content;
using Sprite = Stormcover.Engine.UI.Sprite;

namespace Stormcover.Game.Tests.program;

/// <summary>The UI atlas's packing: every cell apart from the others with its pad, and pixels that do not bleed between cells down the mip levels.</summary>
public class UiAtlasTests
{
    /// <summary>
    /// An outline is a sprite of its own and needs its own cell, so it is listed beside the sprite
    /// that carries it. Register runs before the library's names are read.
    /// </summary>
    private static List<Sprite> GameSprites()
    {
        GameLooks.Register();
        var list = new List<Sprite>();
        foreach (var n in SpriteLibrary.names)
        {
            var s = SpriteLibrary.Get(n);
            list.Add(s);
            if (s.outline is { } o) list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Turns a cell into the block it occupies: a 10x10 cell at 2,2 grown by 2 becomes 14x14 at
    /// 0,0.
    /// </summary>
    private static Rectangle Grown(Rectangle r, int by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// The comparisons are strict, so blocks that only touch do not overlap: one spanning 0 to 14
    /// and the next from 14 to 28 are apart.
    /// </summary>
    private static bool Overlap(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Every_game_sprite_gets_a_cell_of_its_own_inside_the_atlas_with_its_pad_clear()
    {
        var sprites = GameSprites();
        var (cells, height, left) = AtlasImage.Layout(sprites, 4096);
        foreach (var s in sprites)
        {
            // Only a sprite larger than MaxCell on some side may be left out; one exactly at the
            // limit must still be packed.
            bool big = s.width > AtlasImage.MaxCell || s.height > AtlasImage.MaxCell;
            Assert.True(big ? left.Contains(s) : cells.ContainsKey(s), $"{s.name} ({s.width}x{s.height}) is {(big ? "packed" : "left out")}");
        }
        var all = cells.ToList();
        for (int i = 0; i < all.Count; i++)
        {
            var (s, c) = (all[i].Key, all[i].Value);
            // The cell holds the sprite's pixels alone, unscaled and unrotated; the pad lies
            // outside it.
            Assert.Equal((s.width, s.height), ((int)c.Width, (int)c.Height));
            var block = Grown(c, AtlasImage.SpritePad);
            Assert.True(block.X >= 0 && block.Y >= 0 && block.X + block.Width <= AtlasImage.Width && block.Y + block.Height <= height, $"{s.name} at {c} runs off the atlas");
            // Pixels on multiples of the alignment land on whole texels down the levels an icon is drawn from.
            Assert.True(c.X % AtlasImage.SpriteAlign == 0 && c.Y % AtlasImage.SpriteAlign == 0, $"{s.name}'s pixels start at {c.X},{c.Y}");
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(block, Grown(all[j].Value, AtlasImage.SpritePad)), $"{s.name} and {all[j].Key.name} share pixels (pads included)");
        }
    }

    /// <summary>
    /// In the first row each block is 10 + 2 * 2 = 14 wide, so four fill 56 of 64 and the fifth
    /// opens a second shelf. In the second, 60 + 4 = 64 just fits and 61 + 4 = 65 does not. In the
    /// last two, an empty rectangle still takes a 6x6 block and opens a shelf 6 high. The 10x10 one
    /// needs 16 and goes below it, so 6 + 16 = 22 fits a height of 22 but not 21.
    /// </summary>
    public static TheoryData<int, int, int, int, (int W, int H)[], int> Packs => new()
    {
        // width, height, pad, align, rects, how many fit
        { 64, 64, 2, 1, [(10, 10), (10, 10), (10, 10), (10, 10), (10, 10)], 5 },
        { 64, 64, 2, 8, [(60, 10), (61, 10)], 1 },
        { 32, 32, 0, 1, [(16, 16), (16, 16), (16, 16), (16, 16), (1, 1)], 4 },
        { 100, 40, 1, 4, [(20, 30), (5, 5), (20, 30), (90, 3)], 4 },
        { 100, 22, 3, 1, [(0, 0), (0, 0), (10, 10)], 3 },
        { 100, 21, 3, 1, [(0, 0), (10, 10)], 1 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void The_shelf_packer_keeps_every_cell_and_its_pad_apart_and_inside(int width, int height, int pad, int align, (int W, int H)[] rects, int fits)
    {
        var packer = new ShelfPacker(width, height, pad, align);
        var placed = new List<Rectangle>();
        foreach (var (w, h) in rects)
        {
            // A refusal does not end the run: later, smaller rectangles are still tried, and only
            // the final count is compared.
            if (!packer.TryAdd(w, h, out int x, out int y)) continue;
            var block = Grown(new Rectangle(x, y, w, h), pad);
            Assert.True(block.X >= 0 && block.Y >= 0 && block.X + block.Width <= width && block.Y + block.Height <= height, $"{w}x{h} at {x},{y} runs off");
            // Here the padded block sits on the grid, not the pixels: with pad 1 and align 4,
            // pixels start one past a multiple of 4.
            Assert.True(block.X % align == 0 && block.Y % align == 0, $"block at {block.X},{block.Y} is off the {align} grid");
            foreach (var p in placed) Assert.False(Overlap(block, p), $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add(block);
        }
        Assert.Equal(fits, placed.Count);
    }

    /// <summary>
    /// The clone must share no shelf state with its source. Filling the trial completely would
    /// otherwise make the same 32x16 rectangle fail on the packer, or land somewhere other than
    /// 0,0.
    /// </summary>
    [Fact]
    public void A_failed_trial_leaves_the_packer_as_it_was()
    {
        var packer = new ShelfPacker(32, 16, 0, 1);
        var trial = packer.Clone();
        Assert.True(trial.TryAdd(32, 16, out _, out _));
        Assert.False(trial.TryAdd(1, 1, out _, out _));
        Assert.True(packer.TryAdd(32, 16, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }

    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha, fully opaque.
    /// </summary>
    private static Sprite Solid(string name, int w, int h, byte r, byte g, byte b)
        => new(name, w, h, () =>
        {
            var p = new byte[w * h * 4];
            for (int i = 0; i < w * h; i++) { p[4 * i] = r; p[4 * i + 1] = g; p[4 * i + 2] = b; p[4 * i + 3] = 255; }
            return p;
        });

    [Fact]
    public void Each_level_keeps_a_cell_its_own_colour_out_to_its_pad()
    {
        // Side by side in one row, in different solid colours: any bleed shows as a foreign colour.
        var sprites = new[] { Solid("red", 40, 40, 255, 0, 0), Solid("green", 40, 40, 0, 255, 0), Solid("blue", 24, 40, 0, 0, 255) };
        var atlas = AtlasImage.Build(sprites, glyphRows: 0, maxSpriteRows: 256);
        try
        {
            // Every texel that bilinear sampling of the cell can reach, at each level a small icon
            // is drawn from, must hold the cell's own colour.
            for (int l = 0; l <= 4; l++)
                foreach (var s in sprites)
                {
                    // The sprites are solid, so the first pixel's colour stands for the whole
                    // cell.
                    var want = s.GetPixels();
                    var c = atlas.cells[s];
                    float step = 1 << l;
                    // Texel centres lie at half positions, so sampling at u reads texels floor(u -
                    // 0.5) and the one after. For a cell 40 wide at x 16 on level 3 (step 8), the
                    // left edge gives floor(1.5) = 1 and the right edge floor(6.5) + 1 = 7. Texels
                    // 1 and 7 cover pixels 8 to 15 and 56 to 63, outside the cell, so the pad must
                    // carry its colour.
                    int x0 = (int)MathF.Floor(c.X / step - 0.5f), x1 = (int)MathF.Floor((c.X + c.Width) / step - 0.5f) + 1;
                    int y0 = (int)MathF.Floor(c.Y / step - 0.5f), y1 = (int)MathF.Floor((c.Y + c.Height) / step - 0.5f) + 1;
                    Assert.True(x0 >= 0 && y0 >= 0, $"level {l}: {s.name} is sampled off the atlas");
                    for (int y = y0; y <= y1; y++)
                        for (int x = x0; x <= x1; x++)
                        {
                            var p = atlas.Pixel(l, x, y);
                            Assert.True(p.R == want[0] && p.G == want[1] && p.B == want[2] && p.A == 255,
                                $"level {l}: {s.name} samples ({p.R},{p.G},{p.B},{p.A}) at {x},{y}");
                        }
                }
            // Outside every block the atlas stays clear.
            Assert.Equal(0, atlas.Pixel(0, AtlasImage.Width - 1, 0).A);
        }
        finally
        {
            // The image's memory is native and not garbage collected, so it is released even when
            // an assertion throws.
            Raylib.UnloadImage(atlas.image);
        }
    }
}
