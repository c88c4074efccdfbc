namespace Stormcover.Engine.UI;

/// <summary>
/// The colours, text sizes and sprite names that <see cref="UiBuilder"/> dresses widgets in when
/// a builder gives none. The engine's own is plain; the game sets its look at launch.
/// </summary>
public sealed record UiStyle
{
    public Color accent { get; init; } = new(0.85f, 0.85f, 0.85f);
    public Color accentDark { get; init; } = new(0.55f, 0.55f, 0.55f);
    public Color panel { get; init; } = new(0.1f, 0.1f, 0.1f, 0.85f);
    public Color panelLight { get; init; } = new(0.25f, 0.25f, 0.25f, 0.9f);
    public Color frame { get; init; } = new(1f, 1f, 1f, 0.1f);
    public Color text { get; init; } = Color.white;
    public Color textDim { get; init; } = new(0.75f, 0.75f, 0.75f);
    public Color good { get; init; } = Color.green;
    public Color bad { get; init; } = Color.red;
    public Color track { get; init; } = new(1f, 1f, 1f, 0.15f);

    public int headingSize { get; init; } = 44;
    public int bodySize { get; init; } = 26;
    public int buttonTextSize { get; init; } = 30;

    /// <summary>Sprite of panels and button faces.</summary>
    public string panelSprite { get; init; } = "white";
    /// <summary>Sprite of bar tracks, bar fills and slider parts.</summary>
    public string barSprite { get; init; } = "white";
    /// <summary>Sprite of round icon buttons.</summary>
    public string circleSprite { get; init; } = "white";
    /// <summary>Sprite of a toggle's check mark.</summary>
    public string checkSprite { get; init; } = "white";

    /// <summary>The engine's plain look.</summary>
    public static UiStyle plain { get; } = new();

    /// <summary>The look widgets are built in now.</summary>
    public static UiStyle current { get; private set; } = plain;

    /// <summary>Builds widgets in this look from now on.</summary>
    public static void Use(UiStyle style) => current = style;
}
