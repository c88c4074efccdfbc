/*
 * Registers sprites whose pictures are computed from distance shapes, not loaded from image files.
 * Register builds each sprite with a paint callback: Fill lays colour over a shape, and Cut takes
 * a shape out of what is already painted, so the order of calls inside a drawing matters.
 * Coordinates are fractions of the width, x to the right and y downwards, so a square icon runs
 * from 0 to 1 both ways. Simple pictures are inline lambdas and the longer ones are the private
 * methods below, with no state shared between them but the colour white.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using static Stormcover.Engine.UI.Shapes;

namespace Stormcover.Game.content.sprites;

/// <summary>
/// The game's icons and panels, drawn in code and added to the sprite library at launch. Most are
/// white so an image's colour tints them.
/// </summary>
public static class GameSprites
{
    private static readonly Color White = Color.white;

    /// <summary>Adds every icon and panel to <see cref="SpriteLibrary"/> (again is harmless).</summary>
    public static void Register()
    {
        // Nine-slice shapes: 2 pixels per canvas unit, so corners stay sharp on large screens.
        // A frame is the edge band of its shape; outlines of a shaped image draw its frame around it.
        var panelFrame = new Sprite("panel_frame", 96, 96, () => SpritePainter.Paint(96, 96, p => p.Fill(Stroke(Box(0.5f, 0.5f, 0.5f - 3.5f / 96, 0.5f - 3.5f / 96, 28f / 96), 3f / 96), White)),
            pixelsPerUnit: 2f, border: new Vector4(34, 34, 34, 34));
        // The frame object has to exist before the panel that takes it as its outline. Its centre
        // line lies 3.5 pixels in and the stroke reaches 3 to each side, so its outer edge is half
        // a pixel in, exactly where the panel's own edge is.
        Add(panelFrame);
        // The corner curve starts 0.5 pixels in with a radius of 28, so it ends at 28.5, inside
        // the 34-pixel border that is kept unstretched. That leaves 96 - 2 * 34 = 28 pixels of
        // middle to stretch. A larger radius needs a larger border.
        Add(new Sprite("panel", 96, 96, () => SpritePainter.Paint(96, 96, p => p.Fill(Box(0.5f, 0.5f, 0.5f - 0.5f / 96, 0.5f - 0.5f / 96, 28f / 96), White)),
            pixelsPerUnit: 2f, border: new Vector4(34, 34, 34, 34))
        { outline = panelFrame });
        var barFrame = new Sprite("bar_frame", 48, 48, () => SpritePainter.Paint(48, 48, p => p.Fill(Stroke(Box(0.5f, 0.5f, 0.5f - 3.5f / 48, 0.5f - 3.5f / 48, 0.5f - 3.5f / 48), 3f / 48), White)),
            pixelsPerUnit: 2f, border: new Vector4(23, 23, 23, 23));
        Add(barFrame);
        // The corner radius equals the half size, so the unstretched shape is a full circle and a
        // wide bar gets round ends. Borders of 23 leave just 2 of the 48 pixels to stretch.
        Add(new Sprite("bar", 48, 48, () => SpritePainter.Paint(48, 48, p => p.Fill(Box(0.5f, 0.5f, 0.5f - 0.5f / 48, 0.5f - 0.5f / 48, 0.5f - 0.5f / 48), White)),
            pixelsPerUnit: 2f, border: new Vector4(23, 23, 23, 23))
        { outline = barFrame });

        var circleFrame = new Sprite("circle_frame", 256, 256, () => SpritePainter.Paint(256, 256, p => p.Fill(Ring(0.5f, 0.5f, 0.5f - 9f / 256, 8f / 256), White)));
        Add(circleFrame);
        // The radius matches the frame's outer edge: 9 pixels in for the ring's centre line, less
        // its reach of 8, is 1 pixel in. Change both together or the outline drifts off the disc.
        Add(new Sprite("circle", 256, 256, () => SpritePainter.Paint(256, 256, p => p.Fill(Circle(0.5f, 0.5f, 0.5f - 1f / 256), White))) { outline = circleFrame });
        Icon("ring", 256, p => p.Fill(Ring(0.5f, 0.5f, 0.43f, 0.055f), White));
        // Icon takes one size for both sides, so this 1 by 2 picture is constructed directly.
        Add(new Sprite("pellet", 64, 128, () => SpritePainter.Paint(64, 128, Pellet)));
        Icon("crosshair", 128, Crosshair);
        Icon("pause", 256, p => p.Fill(Union(Box(0.35f, 0.5f, 0.085f, 0.3f, 0.04f), Box(0.65f, 0.5f, 0.085f, 0.3f, 0.04f)), White));
        // The corners average x = (0.35 + 0.35 + 0.77) / 3 = 0.49, so the triangle looks centred
        // although its extent leans to the right.
        Icon("play", 256, p => p.Fill(Polygon(0.05f, new(0.35f, 0.24f), new(0.35f, 0.76f), new(0.77f, 0.5f)), White));
        Icon("knife", 256, Knife);
        Icon("grenade", 256, Grenade);
        Icon("reload", 256, Reload);
        Icon("crouch", 256, Crouch);
        Icon("aim", 256, Aim);
        Icon("fire", 256, Fire);
        Icon("star", 256, p => p.Fill(Star(0.5f, 0.53f, 0.44f, 0.19f, 5, 0.025f), White));
        Icon("lock", 256, Lock);
        Icon("cash", 256, Cash);
        Icon("arrow_left", 256, p => p.Fill(Polygon(0.06f, new(0.64f, 0.22f), new(0.64f, 0.78f), new(0.3f, 0.5f)), White));
        // Mirror image of arrow_left: each x is one minus its counterpart, such as 0.36 for 0.64,
        // so edit the two as a pair.
        Icon("arrow_right", 256, p => p.Fill(Polygon(0.06f, new(0.36f, 0.22f), new(0.36f, 0.78f), new(0.7f, 0.5f)), White));
        // Both strokes share the point (0.42, 0.72) and the same thickness, which makes the elbow
        // a smooth round joint.
        Icon("check", 256, p => p.Fill(Union(Segment(0.22f, 0.52f, 0.42f, 0.72f, 0.075f), Segment(0.42f, 0.72f, 0.8f, 0.3f, 0.075f)), White));
        Icon("close", 256, p => p.Fill(Union(Segment(0.27f, 0.27f, 0.73f, 0.73f, 0.07f), Segment(0.73f, 0.27f, 0.27f, 0.73f, 0.07f)), White));
        Icon("plus", 256, p => p.Fill(Union(Segment(0.5f, 0.24f, 0.5f, 0.76f, 0.07f), Segment(0.24f, 0.5f, 0.76f, 0.5f, 0.07f)), White));
        Icon("minus", 256, p => p.Fill(Segment(0.24f, 0.5f, 0.76f, 0.5f, 0.07f), White));
        Icon("skull", 256, Skull);
        Icon("headshot", 256, Headshot);
        Icon("timer", 256, Timer);
        Icon("gear", 256, Gear);
        // The door reaches down to 0.86 and the wall ends at 0.84, so the opening cuts through the
        // bottom edge instead of leaving a sill.
        Icon("home", 256, p => p.Fill(Subtract(Union(Polygon(0.03f, new(0.5f, 0.16f), new(0.86f, 0.48f), new(0.14f, 0.48f)), Box(0.5f, 0.64f, 0.27f, 0.2f, 0.03f)),
            Box(0.5f, 0.74f, 0.07f, 0.12f, 0.02f)), White));
        Icon("sound", 256, Sound);
        // Chained here so that one call to Register also brings in the HUD pictures.
        HudSprites.Register();
    }

    private static void Add(Sprite sprite) => SpriteLibrary.Add(sprite);

    private static void Icon(string name, int size, Action<SpritePainter> paint) => Add(SpriteLibrary.Painted(name, size, paint));

    // The drawings ---------------------------------------------------------------------------

    private static void Pellet(SpritePainter p)
    {
        // Units: 1 wide, 2 high. A capsule with a light stripe, so tinted rows read as rounded.
        var body = Segment(0.5f, 0.5f, 0.5f, 1.5f, 0.42f);
        // Light grey, not white, so that the stripe painted next still stands out once both are
        // tinted.
        p.Fill(body, new Color(0.82f, 0.82f, 0.82f));
        p.Fill(Intersect(body, Segment(0.36f, 0.55f, 0.36f, 1.45f, 0.1f)), White, soft: 0.06f);
    }

    private static void Crosshair(SpritePainter p)
    {
        // Kept as one shape because it is painted twice, first grown for the rim and then at its
        // true size. The arms end at 0.1 with a reach of 0.03, and the rim adds 0.03 more, so the
        // picture stops at 0.04, clear of the edge.
        var lines = Union(
            Segment(0.5f, 0.1f, 0.5f, 0.36f, 0.03f), Segment(0.5f, 0.64f, 0.5f, 0.9f, 0.03f),
            Segment(0.1f, 0.5f, 0.36f, 0.5f, 0.03f), Segment(0.64f, 0.5f, 0.9f, 0.5f, 0.03f),
            Circle(0.5f, 0.5f, 0.035f));
        // A dark rim keeps the white marks visible against a bright sky.
        p.Fill(p2 => lines(p2) - 0.03f, new Color(0f, 0f, 0f, 0.55f));
        // Has to follow the rim, which covers this whole area too and would darken the marks if
        // painted last.
        p.Fill(lines, White);
    }

    private static void Knife(SpritePainter p)
    {
        var knife = Union(
            Box(0.25f, 0.5f, 0.15f, 0.07f, 0.045f),
            Box(0.42f, 0.5f, 0.025f, 0.13f, 0.015f),
            Polygon(0.01f, new(0.45f, 0.44f), new(0.8f, 0.43f), new(0.95f, 0.5f), new(0.8f, 0.57f), new(0.45f, 0.57f)));
        // The knife is laid out flat along y = 0.5, where its parts are easy to place, and only
        // then turned about the centre.
        var shape = Rotate(knife, 0.5f, 0.5f, -40f);
        p.Fill(shape, White);
        // The handle holes need the same pivot and angle as the knife, or they would land off the
        // handle.
        p.Cut(Rotate(Union(Circle(0.2f, 0.5f, 0.022f), Circle(0.3f, 0.5f, 0.022f)), 0.5f, 0.5f, -40f));
    }

    private static void Grenade(SpritePainter p)
    {
        p.Fill(Union(
            Circle(0.5f, 0.6f, 0.29f),
            Box(0.5f, 0.29f, 0.11f, 0.07f, 0.02f),
            Segment(0.56f, 0.24f, 0.78f, 0.44f, 0.04f),
            Ring(0.33f, 0.22f, 0.08f, 0.025f)), White);
        // The grooves end inside the body so its outline stays closed: the level one starts at
        // 0.26 - 0.018 = 0.242, while the body starts at 0.21.
        p.Cut(Union(Segment(0.26f, 0.6f, 0.74f, 0.6f, 0.018f), Segment(0.5f, 0.36f, 0.5f, 0.86f, 0.018f)));
    }

    private static void Reload(SpritePainter p)
    {
        // Angles run in degrees from the right, clockwise on screen. The arc ends at 300, which is
        // the point (0.65, 0.24), and the arrowhead is placed around that point; a new end angle
        // means moving the triangle as well.
        p.Fill(Union(
            Arc(0.5f, 0.5f, 0.3f, 0.065f, 20f, 300f),
            Polygon(0.02f, new(0.56f, 0.08f), new(0.8f, 0.24f), new(0.55f, 0.38f))), White);
    }

    private static void Crouch(SpritePainter p)
    {
        p.Fill(Union(
            Circle(0.6f, 0.2f, 0.095f),
            Segment(0.56f, 0.35f, 0.42f, 0.58f, 0.075f),
            Segment(0.42f, 0.6f, 0.66f, 0.64f, 0.07f),
            Segment(0.66f, 0.64f, 0.62f, 0.86f, 0.065f),
            Segment(0.42f, 0.6f, 0.34f, 0.86f, 0.065f),
            Segment(0.54f, 0.4f, 0.76f, 0.46f, 0.05f)), White);
        // Fainter than the figure so it reads as ground. The feet reach 0.86 + 0.065 = 0.925 and
        // the line starts at 0.91, so the two touch.
        p.Fill(Segment(0.16f, 0.93f, 0.84f, 0.93f, 0.02f), new Color(1f, 1f, 1f, 0.7f));
    }

    private static void Aim(SpritePainter p)
    {
        p.Fill(Union(
            Ring(0.5f, 0.5f, 0.3f, 0.04f),
            Segment(0.5f, 0.06f, 0.5f, 0.3f, 0.035f), Segment(0.5f, 0.7f, 0.5f, 0.94f, 0.035f),
            Segment(0.06f, 0.5f, 0.3f, 0.5f, 0.035f), Segment(0.7f, 0.5f, 0.94f, 0.5f, 0.035f),
            Circle(0.5f, 0.5f, 0.06f)), White);
    }

    private static void Fire(SpritePainter p)
    {
        var bullet = Union(
            Box(0.5f, 0.64f, 0.14f, 0.24f, 0.02f),
            Segment(0.5f, 0.34f, 0.5f, 0.36f, 0.14f),
            Polygon(0f, new(0.36f, 0.4f), new(0.44f, 0.16f), new(0.5f, 0.12f), new(0.56f, 0.16f), new(0.64f, 0.4f)));
        p.Fill(bullet, White);
        // The grooves are 0.2 to each side and the case only 0.14, so they run right through and
        // split the shape into separate bands.
        p.Cut(Union(Box(0.5f, 0.45f, 0.2f, 0.012f), Box(0.5f, 0.76f, 0.2f, 0.012f)));
    }

    private static void Lock(SpritePainter p)
    {
        // The half ring ends at y = 0.4 but the body starts at 0.45, so the two small boxes carry
        // the shackle down into it.
        p.Fill(Union(
            Arc(0.5f, 0.4f, 0.17f, 0.055f, 180f, 360f),
            Box(0.33f, 0.45f, 0.055f, 0.06f),
            Box(0.67f, 0.45f, 0.055f, 0.06f),
            Box(0.5f, 0.67f, 0.29f, 0.22f, 0.06f)), White);
        p.Cut(Union(Circle(0.5f, 0.62f, 0.06f), Box(0.5f, 0.71f, 0.026f, 0.08f, 0.02f)));
    }

    private static void Cash(SpritePainter p)
    {
        p.Fill(Box(0.5f, 0.5f, 0.45f, 0.27f, 0.05f), White);
        p.Cut(Union(
            Stroke(Box(0.5f, 0.5f, 0.37f, 0.19f, 0.03f), 0.014f),
            Ring(0.5f, 0.5f, 0.12f, 0.022f),
            Circle(0.22f, 0.5f, 0.035f), Circle(0.78f, 0.5f, 0.035f)));
        p.Fill(Box(0.5f, 0.5f, 0.02f, 0.07f, 0.01f), White);
    }

    private static void Skull(SpritePainter p)
    {
        p.Fill(Union(Circle(0.5f, 0.43f, 0.31f), Box(0.5f, 0.71f, 0.18f, 0.13f, 0.05f)), White);
        // The tooth gaps run to 0.86, past the jaw's lower edge at 0.84, so they open at the
        // bottom.
        p.Cut(Union(
            Circle(0.38f, 0.46f, 0.085f), Circle(0.62f, 0.46f, 0.085f),
            Polygon(0.005f, new(0.5f, 0.56f), new(0.455f, 0.64f), new(0.545f, 0.64f)),
            Segment(0.44f, 0.74f, 0.44f, 0.86f, 0.012f), Segment(0.5f, 0.74f, 0.5f, 0.86f, 0.012f), Segment(0.56f, 0.74f, 0.56f, 0.86f, 0.012f)));
    }

    private static void Headshot(SpritePainter p)
    {
        // The second box slices the rounded shoulders off at 0.72 + 0.11 = 0.83, giving the bust a
        // flat base.
        var head = Union(Circle(0.5f, 0.44f, 0.14f), Intersect(Box(0.5f, 0.8f, 0.25f, 0.18f, 0.16f), Box(0.5f, 0.72f, 0.4f, 0.11f)));
        var target = Union(
            Ring(0.5f, 0.5f, 0.42f, 0.035f),
            Segment(0.5f, 0.02f, 0.5f, 0.16f, 0.03f), Segment(0.5f, 0.84f, 0.5f, 0.98f, 0.03f),
            Segment(0.02f, 0.5f, 0.16f, 0.5f, 0.03f), Segment(0.84f, 0.5f, 0.98f, 0.5f, 0.03f));
        // Clipping the bust to radius 0.36 keeps it off the ring, whose inner edge is at 0.42 -
        // 0.035 = 0.385.
        p.Fill(Intersect(head, Circle(0.5f, 0.5f, 0.36f)), White);
        p.Fill(target, White);
        p.Cut(Circle(0.5f, 0.44f, 0.04f));
    }

    private static void Timer(SpritePainter p)
    {
        p.Fill(Union(
            Ring(0.5f, 0.57f, 0.31f, 0.06f),
            Box(0.5f, 0.13f, 0.09f, 0.045f, 0.02f),
            Box(0.5f, 0.2f, 0.035f, 0.05f),
            Segment(0.5f, 0.57f, 0.62f, 0.42f, 0.035f),
            Circle(0.5f, 0.57f, 0.05f),
            Box(0.8f, 0.27f, 0.05f, 0.03f, 0.01f, 45f)), White);
    }

    private static void Gear(SpritePainter p)
    {
        // One slot for the disc and four for bars. Each bar crosses the centre and sticks out on
        // both sides, so four of them at 45-degree steps give eight teeth; another count needs a
        // new array size, loop limit and step.
        var teeth = new Sdf[5];
        teeth[0] = Circle(0.5f, 0.5f, 0.31f);
        for (int i = 0; i < 4; i++) teeth[i + 1] = Box(0.5f, 0.5f, 0.44f, 0.085f, 0.025f, i * 45f);
        p.Fill(Subtract(Union(teeth), Circle(0.5f, 0.5f, 0.13f)), White);
    }

    private static void Sound(SpritePainter p)
    {
        // The three waves share the centre (0.5, 0.5) at the speaker's mouth, and their radii grow
        // by 0.13 a step so the gaps stay even.
        p.Fill(Union(
            Polygon(0.02f, new(0.14f, 0.4f), new(0.3f, 0.4f), new(0.5f, 0.22f), new(0.5f, 0.78f), new(0.3f, 0.6f), new(0.14f, 0.6f)),
            Arc(0.5f, 0.5f, 0.14f, 0.03f, -45f, 45f),
            Arc(0.5f, 0.5f, 0.27f, 0.03f, -50f, 50f),
            Arc(0.5f, 0.5f, 0.4f, 0.03f, -55f, 55f)), White);
    }
}
