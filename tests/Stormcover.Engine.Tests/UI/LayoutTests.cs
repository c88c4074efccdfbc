/*
 * Checks how a UiPlace becomes a rectangle in window pixels, through the canvas scale factor,
 * anchors, pivot, offsets and the parent's scale. Each test builds a UiFixture with a screen size,
 * places boxes and compares their rects with numbers worked out by hand. Rects count y down from
 * the top of the window, while offsets and pointer positions given to a rect count y up from the
 * bottom.
 */
using System.Numerics;
using Stormcover.Engine.UI;

namespace Stormcover.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    // Width and height weigh equally: 1.5 wide and 1 high give the geometric mean.
    [InlineData(1920, 720, 1.2247449f)]
    [InlineData(1280, 1440, 1.4142135f)]
    public void Scale_factor_follows_the_screen_against_the_reference_resolution(int w, int h, float expected)
    {
        var f = new UiFixture(w, h);
        Assert.Equal(expected, f.canvas.scaleFactor, 4);
        // The canvas is measured in scaled units: 1920 pixels at a factor of 1.2247 are about
        // 1567.7 units wide.
        Assert.Equal(w / expected, f.canvas.size.X, 2);
    }

    /// <summary>
    /// For top-right, x is 1280 - 20 - 100 = 1160. For stretch, the width is 1280 - 10 - 30 = 1240
    /// and the height 720 - 20 - 40 = 660.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Places => new()
    {
        // name, expected window rect x, y (from the top), w, h on a 1280x720 screen
        { "centre", 590, 335, 100, 50 },
        { "top-right", 1160, 20, 100, 50 },
        { "bottom-left", 20, 650, 100, 50 },
        { "stretch", 10, 40, 1240, 660 },
        { "half-anchors", 640, 0, 640, 360 },
    };

    /// <summary>
    /// The last arm serves half-anchors and any unknown name: anchors from the middle to the
    /// top-right corner with no offsets, so the upper right quarter of the screen.
    /// </summary>
    private static UiPlace PlaceNamed(string n) => n switch
    {
        "centre" => UiPlace.Center(100, 50),
        "top-right" => UiPlace.At(UiAnchor.TopRight, -20, -20, 100, 50),
        "bottom-left" => UiPlace.At(UiAnchor.BottomLeft, 20, 20, 100, 50),
        "stretch" => UiPlace.Fill(left: 10, bottom: 20, right: 30, top: 40),
        _ => new UiPlace(new Vector2(0.5f, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Anchors_pivot_and_offsets_give_the_rect_in_window_pixels(string place, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var r = f.Box("b", PlaceNamed(place)).rectTransform!.GetScreenRect();
        Assert.Equal(new Rect(x, y, w, h), r);

        // On a screen twice as large everything doubles.
        var big = new UiFixture(2560, 1440);
        var r2 = big.Box("b", PlaceNamed(place)).rectTransform!.GetScreenRect();
        Assert.Equal(new Rect(x * 2, y * 2, w * 2, h * 2), r2);
    }

    [Fact]
    public void A_pivot_moves_the_rect_around_its_anchored_position_and_scale_grows_about_the_pivot()
    {
        var f = new UiFixture();
        // The pivot lies 100 right of the centre, at x 740 and y 360, and the box rises 100 from
        // there, so its top is at 260.
        var parent = f.Box("parent", new UiPlace(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(100, 0), new Vector2(200, 100)));
        // Pivot at the bottom-left: the rect starts at the anchored position.
        Assert.Equal(new Rect(740, 260, 200, 100), parent.rectTransform!.GetScreenRect());

        var child = f.Box("child", UiPlace.At(UiAnchor.TopRight, 0, 0, 50, 20), parent.transform);
        Assert.Equal(new Rect(890, 260, 50, 20), child.rectTransform!.GetScreenRect());

        // Scaling the parent by 2 about its bottom-left pivot doubles the child and its offset from the pivot.
        parent.transform.localScale = new Vector3(2, 2, 1);
        // The bottom-left corner stays at 740, 360. The child began 150 right of it and now begins
        // 300 right, at 1040.
        Assert.Equal(new Rect(740, 160, 400, 200), parent.rectTransform.GetScreenRect());
        Assert.Equal(new Rect(1040, 160, 100, 40), child.rectTransform.GetScreenRect());
    }

    [Fact]
    public void Offsets_read_and_write_the_edges_relative_to_the_anchors()
    {
        var f = new UiFixture();
        var rt = f.Box("b", UiPlace.Fill()).rectTransform!;
        rt.offsetMin = new Vector2(10, 20);
        // A negative offsetMax pulls the right and top edges inwards, by 30 and 40.
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new Rect(10, 40, 1240, 660), rt.GetScreenRect());
    }

    [Fact]
    public void Screen_points_convert_to_local_units_from_the_pivot()
    {
        var f = new UiFixture(2560, 1440);
        var rt = f.Box("b", UiPlace.Center(100, 50)).rectTransform!;
        // Pointer positions are pixels from the bottom-left; the canvas scale factor is 2.
        Assert.Equal(new Vector2(0, 0), rt.ScreenPointToLocal(new Vector2(1280, 720)));
        // 50 pixels right and 20 down, divided by 2, give 25 and -10.
        Assert.Equal(new Vector2(25, -10), rt.ScreenPointToLocal(new Vector2(1330, 700)));
        // Half the width is 50 units or 100 pixels, so the right edge lies at 1380, between the
        // two points tried.
        Assert.True(rt.ContainsScreenPoint(new Vector2(1370, 720)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1390, 720)));
    }
}
