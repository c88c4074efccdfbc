using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Keeps a centred panel of a fixed design size whole on its canvas and above a showing banner
/// ad: it shrinks as a whole when the room left is too small and sits in the middle of that room.
/// </summary>
public sealed class BannerFit : Component
{
    public Canvas? canvas;
    public RectTransform? panel;
    public Vector2 designSize;

    /// <summary>Space kept between the panel and the canvas edges (and the banner).</summary>
    public float margin = 8f;

    private Vector2 _laidOutFor = new(-1f, -1f);
    private float _laidOutInset = -1f;

    protected override void LateUpdate()
    {
        if (!canvas.IsAlive() || !panel.IsAlive()) return;
        var size = canvas.size;
        float inset = HudLayout.BannerInset();
        if (size == _laidOutFor && inset == _laidOutInset) return;
        _laidOutFor = size;
        _laidOutInset = inset;
        Apply(size, inset);
    }

    /// <summary>The panel's scale and centre offset on a canvas of this size with this much banner along the bottom.</summary>
    public static (float Scale, float CentreY) Arrange(Vector2 designSize, Vector2 canvasSize, float bottomInset, float margin)
    {
        float s = MathF.Min(1f, MathF.Min((canvasSize.X - 2f * margin) / designSize.X, (canvasSize.Y - bottomInset - 2f * margin) / designSize.Y));
        return (MathF.Max(0.1f, s), bottomInset * 0.5f);
    }

    public void Apply(Vector2 canvasSize, float bottomInset)
    {
        var (s, y) = Arrange(designSize, canvasSize, bottomInset, margin);
        panel!.anchoredPosition = new Vector2(panel.anchoredPosition.X, y);
        panel.transform.localScale = new Vector3(s, s, 1f);
    }
}
