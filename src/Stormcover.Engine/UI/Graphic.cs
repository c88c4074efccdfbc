namespace Stormcover.Engine.UI;

/// <summary>Something visible on a canvas: a colour and whether pointer hits stop at it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color color { get; set; } = Color.white;

    /// <summary>When true the graphic's rect catches pointer events (even where it is transparent).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The selectable whose state tints this graphic, if any.</summary>
    internal Selectable? tintSource;

    public RectTransform? rectTransform
    {
        get
        {
            if (!_rectTransform.IsAlive() || !ReferenceEquals(_rectTransform.gameObject, gameObject))
                _rectTransform = gameObject.GetComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The colour to draw with: the own colour times the hover, pressed or disabled tint of its selectable.</summary>
    public Color drawColor
    {
        get
        {
            var s = tintSource;
            if (s is null || s.IsDestroyed || !ReferenceEquals(s.targetGraphic, this)) return color;
            return color * s.currentTint;
        }
    }
}
