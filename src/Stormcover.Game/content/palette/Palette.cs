/*
 * Holds the shared colours as static values, split in two: Ui for the screens, and the outer
 * fields for arms, maps and props. Screen builders read Ui's colours directly, and Ui.style
 * gathers the same values into one UiStyle, so a change to a Ui colour reaches both routes.
 * FromBytes takes channels from 0 to 255, while the constructor takes fractions from 0 to 1.
 * Lighten and Darken derive shades from any colour passed in.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.content.palette;

/// <summary>
/// The game's colours: the screens' look (<see cref="Ui"/>), the soldiers' hands seen in first
/// person, and what the gameplay scenes dress the maps and props in.
/// </summary>
internal static class Palette
{
    /// <summary>The screens: dark translucent panels, one orange accent, white text.</summary>
    public static class Ui
    {
        /// <summary>
        /// The colours in this class must stay declared above style. Static fields are initialised
        /// in textual order, so one moved below it would still hold its default value when style
        /// reads it.
        /// </summary>
        public static readonly Color accent = Color.FromBytes(255, 96, 0);
        public static readonly Color accentDark = Color.FromBytes(178, 64, 0);
        public static readonly Color panel = new(0.05f, 0.06f, 0.08f, 0.86f);
        public static readonly Color panelLight = new(0.16f, 0.18f, 0.22f, 0.92f);
        /// <summary>
        /// White at a tenth opacity, so the result depends on what lies behind it; track below
        /// works the same way at 0.14.
        /// </summary>
        public static readonly Color frame = new(1f, 1f, 1f, 0.10f);
        public static readonly Color text = Color.white;
        /// <summary>
        /// Dimmed by its grey channels and not by alpha, so it reads the same over any background.
        /// </summary>
        public static readonly Color textDim = new(0.72f, 0.75f, 0.8f, 1f);
        public static readonly Color good = Color.FromBytes(64, 200, 96);
        public static readonly Color bad = Color.FromBytes(220, 48, 40);
        public static readonly Color track = new(1f, 1f, 1f, 0.14f);

        /// <summary>
        /// Being constants, these sizes are fixed at compile time and, unlike the colours, do not
        /// depend on being declared before style.
        /// </summary>
        public const int headingSize = 44;
        public const int bodySize = 26;
        public const int buttonTextSize = 30;

        /// <summary>The widget defaults the engine builds the game's screens with.</summary>
        public static readonly UiStyle style = new()
        {
            accent = accent,
            accentDark = accentDark,
            panel = panel,
            panelLight = panelLight,
            frame = frame,
            text = text,
            textDim = textDim,
            good = good,
            bad = bad,
            track = track,
            headingSize = headingSize,
            bodySize = bodySize,
            buttonTextSize = buttonTextSize,
            panelSprite = "panel",
            barSprite = "bar",
            circleSprite = "circle",
            checkSprite = "check",
        };
    }

    /// <summary>Sleeve and glove of the arms that hold the guns in first person.</summary>
    public static readonly Color Sleeve = Color.FromBytes(150, 128, 92);
    public static readonly Color Glove = Color.FromBytes(52, 46, 40);

    public static readonly Color GlassDay = new(0.20f, 0.27f, 0.32f);
    /// <summary>
    /// About a quarter of GlassDay on each channel, for example 0.20 down to 0.05.
    /// </summary>
    public static readonly Color GlassNight = new(0.05f, 0.07f, 0.09f);
    public static readonly Color WindowLit = new(1f, 0.78f, 0.46f);
    public static readonly Color Frame = new(0.93f, 0.91f, 0.86f);
    public static readonly Color Wood = new(0.46f, 0.31f, 0.19f);
    /// <summary>
    /// The Dark partners here are written out by hand, not computed with Darken, so changing Wood
    /// leaves this one as it is. It keeps roughly 0.7 of Wood: 0.46 becomes 0.32.
    /// </summary>
    public static readonly Color WoodDark = new(0.32f, 0.21f, 0.13f);
    public static readonly Color Steel = new(0.30f, 0.32f, 0.34f);
    public static readonly Color SteelDark = new(0.18f, 0.19f, 0.21f);
    public static readonly Color Rubber = new(0.09f, 0.09f, 0.10f);
    public static readonly Color Tiles = new(0.68f, 0.33f, 0.22f);
    public static readonly Color TarRoof = new(0.36f, 0.35f, 0.34f);
    public static readonly Color MetalRoof = new(0.40f, 0.43f, 0.45f);
    public static readonly Color Concrete = new(0.62f, 0.61f, 0.58f);
    /// <summary>
    /// Not an even dimming of Concrete: red falls from 0.62 to 0.40 but blue only from 0.58 to
    /// 0.41, which tips the grey slightly towards blue.
    /// </summary>
    public static readonly Color ConcreteNight = new(0.40f, 0.40f, 0.41f);
    public static readonly Color Sandbag = new(0.71f, 0.64f, 0.47f);
    public static readonly Color SandbagDark = new(0.58f, 0.52f, 0.38f);
    public static readonly Color Crate = new(0.62f, 0.46f, 0.27f);
    public static readonly Color CrateDark = new(0.45f, 0.32f, 0.18f);
    public static readonly Color BarrelBlue = new(0.18f, 0.32f, 0.52f);
    public static readonly Color BarrelGreen = new(0.26f, 0.36f, 0.24f);
    public static readonly Color ExplosiveRed = new(0.78f, 0.12f, 0.08f);
    public static readonly Color HazardYellow = new(0.95f, 0.78f, 0.12f);
    public static readonly Color RoadLine = new(0.93f, 0.92f, 0.86f);
    public static readonly Color RoadLineYellow = new(0.92f, 0.74f, 0.16f);
    public static readonly Color Lamp = new(1f, 0.82f, 0.55f);
    public static readonly Color Olive = new(0.33f, 0.37f, 0.24f);
    public static readonly Color Khaki = new(0.60f, 0.54f, 0.38f);

    /// <summary>
    /// The readonly keyword protects the array reference, not its elements, so writing to an entry
    /// would change it for every reader.
    /// </summary>
    public static readonly Color[] Shutters =
    [
        new(0.22f, 0.50f, 0.52f),
        new(0.33f, 0.48f, 0.28f),
        new(0.28f, 0.40f, 0.60f),
        new(0.60f, 0.30f, 0.22f),
    ];

    public static readonly Color[] Awnings =
    [
        new(0.78f, 0.28f, 0.20f),
        new(0.20f, 0.48f, 0.50f),
        new(0.86f, 0.62f, 0.20f),
        new(0.30f, 0.42f, 0.62f),
    ];

    /// <summary>
    /// Six entries against four in Shutters and Awnings, so an index should be bounded by the
    /// Length of the array it is used on.
    /// </summary>
    public static readonly Color[] CarPaint =
    [
        new(0.75f, 0.16f, 0.12f),
        new(0.88f, 0.86f, 0.80f),
        new(0.22f, 0.36f, 0.56f),
        new(0.30f, 0.42f, 0.30f),
        new(0.82f, 0.64f, 0.22f),
        new(0.20f, 0.20f, 0.22f),
    ];

    /// <summary>
    /// Here t is the share of the way to white: 0 keeps c and 1 gives white. A channel of 0.30 at t
    /// = 0.5 becomes 0.65.
    /// </summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white, t);

    /// <summary>
    /// Here k is the share kept, not the share removed, so it runs opposite to t in Lighten: 1
    /// leaves the colour alone, and 0.5 takes a channel of 0.62 to 0.31.
    /// </summary>
    public static Color Darken(Color c, float k) => c * k;
}
