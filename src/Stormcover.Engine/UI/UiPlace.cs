using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>Nine anchor points of a parent rect.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Where a UI object goes, in one value: anchors, pivot, anchored position and size delta.</summary>
public readonly record struct UiPlace(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
{
    public static Vector2 PointOf(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0f, 1f),
        UiAnchor.Top => new(0.5f, 1f),
        UiAnchor.TopRight => new(1f, 1f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Center => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 0f),
        UiAnchor.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>
    /// A box of w×h pinned to an anchor of the parent, with its pivot at the same point, moved by
    /// (x, y) with y up: At(TopRight, -20, -20, 100, 50) sits 20 units in from the top-right corner.
    /// </summary>
    public static UiPlace At(UiAnchor anchor, float x, float y, float w, float h)
    {
        var a = PointOf(anchor);
        return new UiPlace(a, a, a, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>A box of w×h at the parent's centre, moved by (x, y).</summary>
    public static UiPlace Center(float w, float h, float x = 0f, float y = 0f) => At(UiAnchor.Center, x, y, w, h);

    /// <summary>Stretched over the parent with margins.</summary>
    public static UiPlace Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
        => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>A full-width strip of height h along the top (y &lt; 0 moves it down).</summary>
    public static UiPlace TopStrip(float h, float y = 0f, float margin = 0f)
        => new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(-2f * margin, h));

    /// <summary>A full-width strip of height h along the bottom.</summary>
    public static UiPlace BottomStrip(float h, float y = 0f, float margin = 0f)
        => new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(-2f * margin, h));

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = sizeDelta;
    }
}
