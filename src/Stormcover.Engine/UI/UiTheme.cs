/*
 * Fixed colours and text sizes, held apart from UiStyle: UiBuilder reads only UiStyle.current, so
 * these values reach its widgets through a UiStyle passed to UiStyle.Use.
 */
namespace Stormcover.Engine.UI;

/// <summary>The house look: dark translucent panels, one orange accent, white text.</summary>
public static class UiTheme
{
    public static readonly Color accent = Color.accent;
    public static readonly Color accentDark = Color.FromBytes(178, 64, 0);
    /// <summary>
    /// Alpha 0.86 lets about 14% of the background show through.
    /// </summary>
    public static readonly Color panel = new(0.05f, 0.06f, 0.08f, 0.86f);
    public static readonly Color panelLight = new(0.16f, 0.18f, 0.22f, 0.92f);
    public static readonly Color frame = new(1f, 1f, 1f, 0.10f);
    public static readonly Color text = Color.white;
    public static readonly Color textDim = new(0.72f, 0.75f, 0.8f, 1f);
    public static readonly Color good = Color.FromBytes(64, 200, 96);
    public static readonly Color bad = Color.FromBytes(220, 48, 40);
    public static readonly Color track = new(1f, 1f, 1f, 0.14f);

    /// <summary>
    /// Constants are compiled into their callers, so rebuild dependent assemblies after changing a
    /// size.
    /// </summary>
    public const int headingSize = 44;
    public const int bodySize = 26;
    public const int buttonTextSize = 30;
}
