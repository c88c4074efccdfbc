namespace Stormcover.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only the left <see cref="Image.fillAmount"/> of the sprite, as drawn over the whole rect, is shown.</summary>
    Filled,
}

/// <summary>A sprite (or a plain rect when there is none) tinted with the graphic's colour.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's proportions inside the rect (Simple and Filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Horizontal fill from the left, 0..1; values outside are clamped, not-a-number counts as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
