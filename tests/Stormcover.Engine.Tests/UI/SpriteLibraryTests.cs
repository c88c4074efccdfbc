/*
 * Checks the sprite library and the widget style that draws on it. Sprites are registered with a
 * paint callback, looked up by name, and compared by their pixel bytes or by how often the
 * callback ran. The library is shared by the whole process, so the tests add sprites under names
 * of their own starting with test_. The style is shared as well, and its test puts the former one
 * back.
 */
using Stormcover.Engine.UI;

namespace Stormcover.Engine.Tests.UI;

public class SpriteLibraryTests
{
    [Fact]
    public void Added_sprites_are_found_by_name_in_any_case_and_unknown_names_are_refused_with_the_list()
    {
        SpriteLibrary.Add(SpriteLibrary.Painted("test_disc", 32, p => p.Fill(Shapes.Circle(0.5f, 0.5f, 0.4f), Color.white)));
        Assert.True(SpriteLibrary.TryGet("TEST_DISC", out var disc));
        var px = disc.GetPixels();
        Assert.Equal(32 * 32 * 4, px.Length);
        // Four bytes per pixel, alpha last: row 16, column 16 of a picture 32 wide starts at byte
        // 528 * 4 = 2112. The centre is covered, and the corner, checked next, lies outside the
        // circle.
        Assert.Equal(255, px[(16 * 32 + 16) * 4 + 3]);
        Assert.Equal(0, px[3]);
        Assert.Contains("test_disc", SpriteLibrary.names);

        var ex = Assert.Throws<ArgumentException>(() => SpriteLibrary.Get("nope"));
        Assert.Contains("test_disc", ex.Message);
        Assert.Contains("white", ex.Message);
    }

    [Fact]
    public void A_sprite_added_again_under_its_name_replaces_the_first()
    {
        // Different sizes under one name; the check is on the instance, so equal pixels could not
        // hide a mix-up.
        var first = SpriteLibrary.Painted("test_swap", 8, _ => { });
        var second = SpriteLibrary.Painted("test_swap", 16, _ => { });
        SpriteLibrary.Add(first);
        SpriteLibrary.Add(second);
        Assert.Same(second, SpriteLibrary.Get("test_swap"));
    }

    [Fact]
    public async Task The_warm_up_paints_each_sprite_as_a_fresh_painter_would_whatever_was_painted_before_it()
    {
        // Painted on workers that keep their planes from picture to picture: a big one before a
        // small one, odd shapes, and a picture painted while painting another.
        Action<SpritePainter> disc = p => p.Fill(Shapes.Circle(0.5f, 0.5f, 0.35f), Color.red);
        Action<SpritePainter> cut = p => { p.Fill(Shapes.Box(0.5f, 0.5f, 0.45f, 0.45f), Color.white); p.Cut(Shapes.Circle(0.5f, 0.5f, 0.2f)); };
        Action<SpritePainter> nested = p =>
        {
            // A whole picture is painted inside another's callback, and one of its bytes feeds the
            // outer shading, so planes mixed up between the two would show in the result.
            var inner = SpritePainter.Paint(4, 4, q => q.Fill(Shapes.Circle(0.5f, 0.5f, 0.5f), Color.green));
            p.Shade(v => new Color(inner[5] / 255f, v.X, v.Y, 1f));
            p.Cut(Shapes.Circle(0.2f, 0.2f, 0.1f));
        };
        var cases = new (string Name, int W, int H, Action<SpritePainter> Paint)[]
        {
            ("test_warm_big", 96, 96, disc), ("test_warm_small", 8, 8, cut), ("test_warm_wide", 40, 10, disc),
            ("test_warm_tall", 6, 30, cut), ("test_warm_nested", 24, 24, nested), ("test_warm_after", 12, 12, disc),
        };
        // The reference pictures are painted before any scratch is in use, so nothing left over
        // from another picture can colour them.
        var fresh = cases.Select(c => SpritePainter.Paint(c.W, c.H, c.Paint)).ToArray();

        var scratch = new PaintScratch();
        // All six pictures go through one scratch in order, so a small one follows a big one and
        // must show no remains of it.
        using (scratch.Use())
            for (int i = 0; i < cases.Length; i++)
                Assert.True(fresh[i].AsSpan().SequenceEqual(SpritePainter.Paint(cases[i].W, cases[i].H, cases[i].Paint)), cases[i].Name);

        foreach (var c in cases) SpriteLibrary.Add(SpriteLibrary.Painted(c.Name, c.W, c.H, c.Paint));
        // Must be awaited before the comparison, so that the pixels read below come after the
        // warm-up has finished.
        await SpriteLibrary.WarmUp();
        for (int i = 0; i < cases.Length; i++)
            Assert.True(fresh[i].AsSpan().SequenceEqual(SpriteLibrary.Get(cases[i].Name).GetPixels()), cases[i].Name);
    }

    [Fact]
    public void Pixels_are_painted_once_kept_until_released_and_painted_the_same_after()
    {
        int paints = 0;
        // The callback counts its own runs, which tells a kept picture from one painted anew.
        var s = SpriteLibrary.Painted("test_release", 16, p => { paints++; p.Fill(Shapes.Circle(0.5f, 0.5f, 0.3f), Color.red); });
        var first = s.GetPixels();
        Assert.Same(first, s.GetPixels());
        Assert.Equal(1, paints);

        s.ReleasePixels();
        var again = s.GetPixels();
        Assert.Equal(2, paints);
        // Another array with the same content: NotSame compares references, Equal the bytes.
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
    }
}

/// <summary>The style is process-wide: no other test builds widgets while one is swapped in.</summary>
[CollectionDefinition(nameof(UiStyleSwap), DisableParallelization = true)]
public sealed class UiStyleSwap;

/// <summary>
/// Joins the collection that runs without parallel tests, because the style set below is seen by
/// any widget built meanwhile.
/// </summary>
[Collection(nameof(UiStyleSwap))]
public class UiStyleTests
{
    [Fact]
    public void Widgets_take_their_sprites_and_colours_from_the_current_style()
    {
        var f = new UiFixture();
        SpriteLibrary.Add(SpriteLibrary.Painted("test_panel", 16, p => p.Fill(Shapes.Box(0.5f, 0.5f, 0.4f, 0.4f), Color.white)));
        var before = UiStyle.current;
        try
        {
            // Copies the plain style with three values changed. It must be in use before the
            // widgets are built, as they take their values from it then.
            UiStyle.Use(UiStyle.plain with { panelSprite = "test_panel", panel = Color.red, bodySize = 17 });
            var panel = UiBuilder.Panel(f.canvas.transform, "p", UiPlace.Fill());
            var label = UiBuilder.Text(f.canvas.transform, "t", UiPlace.Fill(), "x");
            Assert.Equal("test_panel", panel.sprite!.name);
            Assert.Equal(Color.red, panel.color);
            Assert.Equal(17, label.fontSize);
        }
        finally
        {
            // Runs even when a check above fails, so later tests do not inherit the red panel.
            UiStyle.Use(before);
        }
    }
}
