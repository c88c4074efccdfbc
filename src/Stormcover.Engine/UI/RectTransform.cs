using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rect: anchors as fractions of the parent, a pivot as a
/// fraction of itself, an anchored position (pivot relative to the anchor point, y up) and a size
/// delta (size minus the anchor span). Scale comes from the transform's local scale; sibling
/// order is the transform's child order, and a later sibling draws on top and is hit first.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
    }

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>The rect in this object's own units, measured from its pivot.</summary>
    public Rect rect => ComputeFrame(transform).local;

    /// <summary>The frame in canvas units of the canvas this object lies on.</summary>
    public UiFrame frame => ComputeFrame(transform);

    /// <summary>The canvas this object lies on: the outermost canvas above it, or null.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    /// <summary>The rect in window pixels, origin at the window's top-left corner, y down.</summary>
    public Rect GetScreenRect()
    {
        var c = canvas;
        var r = ComputeFrame(transform).canvasRect;
        if (c is null) return r;
        float k = c.scaleFactor;
        float h = c.screenHeight;
        return new Rect(r.x * k, h - r.yMax * k, r.width * k, r.height * k);
    }

    /// <summary>
    /// Converts a pointer position in screen pixels (origin bottom-left, y up, as pointer events
    /// carry it) to this object's local units measured from its pivot.
    /// </summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var c = canvas;
        float k = c?.scaleFactor ?? 1f;
        return ComputeFrame(transform).ToLocal(screenPoint / k);
    }

    /// <summary>True when a pointer position (screen pixels, y up) lies inside this rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenPointToLocal(screenPoint));

    internal static UiFrame ComputeFrame(Transform t)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas) return UiFrame.ForCanvas(canvas.size);
        var parent = t.parent;
        if (parent is null)
        {
            // Not on a canvas: lay out against the screen at scale 1.
            var e = t.gameObject.engine;
            var rootFrame = UiFrame.ForCanvas(new Vector2(e.ScreenWidth, e.ScreenHeight));
            return rootFrame.Child(t.gameObject.GetComponent<RectTransform>(), t.localScale);
        }
        return ComputeFrame(parent).Child(t.gameObject.GetComponent<RectTransform>(), t.localScale);
    }
}
