namespace Stormcover.Engine.UI;

/// <summary>Where text sits inside its rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>An edge drawn behind the letters so text reads over busy backgrounds.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>A text in the system font, sized in canvas units.</summary>
public class Text : Graphic
{
    private string _text = "";

    public int fontSize { get; set; } = 24;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }

    /// <summary>Wraps words onto new lines at the rect's width; off, lines run past the rect.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits its rect.</summary>
    public bool bestFit { get; set; }
    public int minFontSize { get; set; } = 10;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.15f;

    public TextEffect effect { get; set; } = TextEffect.None;
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Offset of the shadow, or thickness of the outline, in canvas units.</summary>
    public float effectDistance { get; set; } = 2f;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }
}
