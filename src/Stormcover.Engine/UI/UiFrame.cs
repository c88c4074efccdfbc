using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// Where one UI node sits: its pivot point in canvas units, the scale accumulated down the
/// hierarchy, and its own rect measured from the pivot in unscaled local units. Drawing and hit
/// testing walk the tree and derive each child's frame from its parent's with <see cref="Child"/>.
/// </summary>
public readonly struct UiFrame
{
    public readonly Vector2 origin;
    public readonly Vector2 scale;
    public readonly Rect local;

    public UiFrame(Vector2 origin, Vector2 scale, Rect local)
    {
        this.origin = origin;
        this.scale = scale;
        this.local = local;
    }

    /// <summary>The whole canvas: origin at its bottom-left corner, scale 1.</summary>
    public static UiFrame ForCanvas(Vector2 canvasSize) => new(Vector2.Zero, Vector2.One, new Rect(0, 0, canvasSize.X, canvasSize.Y));

    /// <summary>The rect in canvas units (y up).</summary>
    public Rect canvasRect => Rect.MinMax(origin + local.min * scale, origin + local.max * scale);

    /// <summary>A child laid out in this frame; a node without a rect transform fills its parent.</summary>
    public UiFrame Child(RectTransform? rt, Vector3 localScale)
    {
        if (rt is null) return new UiFrame(origin, scale * new Vector2(localScale.X, localScale.Y), local);
        var aMin = local.min + local.size * rt.anchorMin;
        var aMax = local.min + local.size * rt.anchorMax;
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
        return new UiFrame(
            origin + pivotPos * scale,
            scale * new Vector2(localScale.X, localScale.Y),
            new Rect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y));
    }

    /// <summary>The same frame scaled about its own centre (a pressed button shrinking a little).</summary>
    public UiFrame ScaledAboutCenter(float k)
    {
        var c = local.center;
        var newOrigin = origin + c * scale * (1f - k);
        return new UiFrame(newOrigin, scale * k, local);
    }

    /// <summary>A canvas point in this node's local units, measured from its pivot.</summary>
    public Vector2 ToLocal(Vector2 canvasPoint)
        => new(Div(canvasPoint.X - origin.X, scale.X), Div(canvasPoint.Y - origin.Y, scale.Y));

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / b;
}
