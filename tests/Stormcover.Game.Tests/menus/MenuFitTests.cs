/*
 * Checks that the menu's layout fits its window while a banner ad is showing. WithBanner builds
 * the menu, sets the window size and shows the banner; a test then opens a screen, steps frames so
 * the layout can follow, and compares rectangles. Those rectangles are in canvas units with y
 * growing upwards, so staying above the banner means a lower edge of at least
 * AdScreen.BannerHeight. The armory test also projects the 3D gun into the same units to compare
 * it with the panels beside it.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.menus;

/// <summary>The menu's screens with a banner ad along the bottom, in a large and a small window.</summary>
public class MenuFitTests
{
    /// <summary>
    /// Crosses four screens with three window sizes, giving 12 rows; a screen added to the list is
    /// tested at all three sizes.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "MainMenu", "LevelSelection", "WeaponSelection", "StorePanel" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1024, 768) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>
    /// The window size is set before the banner is shown, so the banner and the layout work from
    /// the same dimensions. The banner is returned for tests that hide it later.
    /// </summary>
    private static (MenuFixture Menu, BannerView Banner) WithBanner(int width, int height)
    {
        var menu = new MenuFixture();
        menu.engine.ScreenWidth = width;
        menu.engine.ScreenHeight = height;
        var banner = ads.TestBanner.Show(menu.engine, MenuFixture.Step);
        return (menu, banner);
    }

    private static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.frame.canvasRect;

    /// <summary>
    /// Edges may intrude by up to half a unit, which absorbs rounding. Spans 0..100 and 99.6..200
    /// do not overlap, since 99.6 is not below 99.5, but 0..100 and 99..200 do. Both axes have to
    /// overlap for a hit.
    /// </summary>
    private static bool Overlap(Rect a, Rect b)
        => a.min.X < b.max.X - 0.5f && b.min.X < a.max.X - 0.5f && a.min.Y < b.max.Y - 0.5f && b.min.Y < a.max.Y - 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_and_panel_of_a_screen_sits_above_a_showing_banner_and_no_panel_covers_another(string name, int width, int height)
    {
        var (menu, _) = WithBanner(width, height);
        var screen = menu.Screen(name);
        menu.screens.Open(screen);
        menu.Frames(2);
        var canvas = screen.transform.parent!.gameObject.GetComponent<Canvas>()!.size;

        // Limited to live, visible buttons under this screen, because the other screens' buttons
        // exist in the same scene.
        var buttons = menu.engine.AllComponents.OfType<Button>()
            .Where(b => !b.IsDestroyed && b.gameObject.activeInHierarchy && b.transform.IsChildOf(screen.transform)).ToList();
        // Without this, a screen with no buttons would pass the loop below unchecked.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = RectOf(b.gameObject);
            Assert.True(r.min.Y >= AdScreen.BannerHeight - 0.5f, $"{b.gameObject.name} reaches down to {r.min.Y} under the banner");
            // Covers the left, right and top edges; the bottom is already held to the stricter
            // banner limit above.
            Assert.True(r.min.X >= -0.5f && r.max.X <= canvas.X + 0.5f && r.max.Y <= canvas.Y + 0.5f, $"{b.gameObject.name} leaves the canvas: {r.min}..{r.max} of {canvas}");
        }

        // The panels, the header and the top bar do not lie on one another.
        string[] named = ["MenuPanel", "EquippedTag", "LevelGrid", "LevelInfo", "WeaponList", "WeaponInfo", "DragHint", "Offers", "BackButton", "Title", "TopBar"];
        // One list serves all four screens: names a screen lacks or has hidden come back null and
        // are dropped. TopBar is looked up across the whole canvas because it need not be a child
        // of the screen.
        var parts = named
            .Select(n => screen.transform.parent!.gameObject.GetComponentsInChildren<RectTransform>()
                .FirstOrDefault(rt => rt.gameObject.name == n && rt.gameObject.activeInHierarchy && (n == "TopBar" || rt.transform.IsChildOf(screen.transform))))
            .Where(rt => rt is not null).Select(rt => (rt!.gameObject.name, Rect: RectOf(rt.gameObject))).ToList();
        // Guards against names that no longer match anything, which would leave nothing to
        // compare.
        Assert.True(parts.Count >= 3, string.Join(", ", parts.Select(p => p.name)));
        foreach (var (n, r) in parts)
            Assert.True(r.min.Y >= AdScreen.BannerHeight - 0.5f, $"{n} reaches down to {r.min.Y} under the banner");
        // Starting j at i + 1 compares each pair once and never a part with itself.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                // The title sits beside its back button, both inside the top area the screens keep free.
                if (parts[i].name is "BackButton" or "Title" && parts[j].name is "BackButton" or "Title") continue;
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].name} {parts[i].Rect.min}..{parts[i].Rect.max} overlaps {parts[j].name} {parts[j].Rect.min}..{parts[j].Rect.max}");
            }
    }

    [Fact]
    public void Without_a_banner_the_level_screen_keeps_its_full_size_and_comes_back_down_when_the_banner_goes()
    {
        var (menu, banner) = WithBanner(1280, 720);
        menu.Open("LevelSelection");
        var grid = menu.Screen("LevelSelection").transform.Find("Body")!.Find("LevelGrid")!.gameObject;
        float withBanner = RectOf(grid).min.Y;
        Assert.True(withBanner >= AdScreen.BannerHeight);
        // 486 is the grid's full height, so the banner has to shrink the grid and not merely push
        // it upwards.
        Assert.True(RectOf(grid).size.Y < 486f);

        banner.Hide();
        // The layout needs frames to notice that the banner has gone; the grid then returns to a
        // lower edge of 32 and a height of 486, compared to one decimal.
        menu.Frames(2);
        Assert.False(AdNetworks.Of(menu.engine).Screen.BannerShowing);
        Assert.Equal(32f, RectOf(grid).min.Y, 1);
        Assert.Equal(486f, RectOf(grid).size.Y, 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(960, 720)]
    public void The_armory_gun_shows_whole_between_the_list_and_the_facts(int width, int height)
    {
        var (menu, _) = WithBanner(width, height);
        menu.Open("WeaponSelection");
        menu.Frames(1);
        var screen = menu.Screen("WeaponSelection");
        var canvas = screen.transform.parent!.gameObject.GetComponent<Canvas>()!;
        // WorldToScreenPoint gives window pixels while the panels are in canvas units, so the
        // gun's ends are divided by this factor before they are compared.
        float k = canvas.scaleFactor;
        var camera = menu.Find<Camera>();
        // Single also asserts that just one showcase gun is active; a second one, or none, throws.
        var gun = menu.engine.AllComponents.OfType<BoxCollider>()
            .Single(c => !c.IsDestroyed && c.gameObject.activeInHierarchy && c.gameObject.name.StartsWith("Showcase ", StringComparison.Ordinal));
        var t = gun.transform;
        // The gun itself, not the looser box the pointer grabs it by.
        float half = Stormcover.Game.content.menu.MenuBackdrop.ShowcaseLength * 0.5f;
        // Projects the two ends of the gun, half its length either way along its forward axis.
        // Which end lands on the left depends on how it is turned, hence the Min and Max below.
        float a = camera.WorldToScreenPoint(t.position + t.forward * half).X / k;
        float b = camera.WorldToScreenPoint(t.position - t.forward * half).X / k;
        var list = RectOf(screen.transform.Find("Body")!.Find("WeaponList")!.gameObject);
        var info = RectOf(screen.transform.Find("Body")!.Find("WeaponInfo")!.gameObject);
        Assert.True(MathF.Min(a, b) >= list.max.X && MathF.Max(a, b) <= info.min.X,
            $"the gun spans {MathF.Min(a, b)}..{MathF.Max(a, b)}, the gap {list.max.X}..{info.min.X}");
    }
}
