/*
 * Paints the settings rows' arrows and slider bars, each in an "on" and an "off" look, and adds
 * them to SpriteLibrary under the names held here. Register must run before those names are looked
 * up. It calls Arrow and Bar, which draw in coordinates where 0.5 is the middle of the sprite.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using static Stormcover.Engine.UI.Shapes;

namespace Stormcover.Game.content.settings;

/// <summary>
/// The two looks of a settings row: the highlighted one in the accent orange, the plain one in
/// white. Painted in their colours (the row's images stay white), so swapping the sprite is the
/// whole highlight.
/// </summary>
internal static class SettingsSprites
{
    public const string ArrowLeftOn = "arrow_left_on", ArrowRightOn = "arrow_right_on";
    public const string ArrowLeftOff = "arrow_left_off", ArrowRightOff = "arrow_right_off";
    public const string BarBgOn = "slider_bg_on", BarBgOff = "slider_bg_off";
    public const string BarFillOn = "slider_fill_on", BarFillOff = "slider_fill_off";

    private static readonly Color Accent = Color.FromBytes(255, 96, 0);
    private static readonly Color White = Color.white;

    public static void Register()
    {
        // The first name added stands for the whole set: if it is found, a repeated call returns
        // before adding anything twice.
        if (SpriteLibrary.TryGet(ArrowLeftOn, out _)) return;
        Arrow(ArrowLeftOn, left: true, on: true);
        Arrow(ArrowRightOn, left: false, on: true);
        Arrow(ArrowLeftOff, left: true, on: false);
        Arrow(ArrowRightOff, left: false, on: false);
        Bar(BarBgOn, Accent.WithAlpha(0.22f), Accent);
        Bar(BarBgOff, White.WithAlpha(0.12f), White.WithAlpha(0.85f));
        Bar(BarFillOn, Accent, null);
        Bar(BarFillOff, White.WithAlpha(0.9f), null);
    }

    private static void Arrow(string name, bool left, bool on)
    {
        SpriteLibrary.Add(SpriteLibrary.Painted(name, 128, p =>
        {
            if (on) p.Fill(Circle(0.5f, 0.5f, 0.47f), Accent);
            else p.Fill(Ring(0.5f, 0.5f, 0.45f, 0.025f), White.WithAlpha(0.6f));
            // The two triangles mirror each other about x = 0.5 (0.6 and 0.4, 0.32 and 0.68). The
            // left one's corners average (0.6 + 0.6 + 0.32) / 3, about 0.507, so it looks centred
            // in the circle.
            var tri = left
                ? Polygon(0.04f, new Vector2(0.6f, 0.28f), new Vector2(0.6f, 0.72f), new Vector2(0.32f, 0.5f))
                : Polygon(0.04f, new Vector2(0.4f, 0.28f), new Vector2(0.4f, 0.72f), new Vector2(0.68f, 0.5f));
            p.Fill(tri, White);
        }));
    }

    /// <summary>
    /// A null edge paints the fill alone, as the two slider fills do. The border keeps 23 of the 48
    /// pixels on each side, leaving 2 in the middle to stretch, so a wide bar keeps its round ends.
    /// </summary>
    private static void Bar(string name, Color fill, Color? edge)
    {
        SpriteLibrary.Add(SpriteLibrary.Painted(name, 48, 48, p =>
        {
            p.Fill(Box(0.5f, 0.5f, 0.49f, 0.49f, 0.49f), fill);
            if (edge is { } e) p.Fill(Stroke(Box(0.5f, 0.5f, 0.46f, 0.46f, 0.46f), 0.035f), e);
        }, pixelsPerUnit: 2f, border: new Vector4(23, 23, 23, 23)));
    }
}
