using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.menus;

/// <summary>
/// Keeps the menu's panels clear of the banner ad and inside a small window. Each screen's
/// bottom edge is raised to the top of a showing banner, so what is anchored to the bottom moves
/// up with it. A screen's body (its panels under the header) keeps its designed size while there
/// is room and shrinks as a whole when the space left under the header is too low or too narrow,
/// so no panel slides under the header, the banner or its neighbour.
/// </summary>
public sealed class MenuBannerFit : Component
{
    /// <summary>The screens' roots, stretched over the canvas.</summary>
    public List<RectTransform> screens = new();

    /// <summary>Each body, the size it was laid out for, and what its screen keeps above it (the header).</summary>
    public List<Body> bodies = new();

    public sealed class Body
    {
        public RectTransform rect = null!;
        public Vector2 designSize;
        public float top;
    }

    /// <summary>Space kept between a body and the screen's sides and bottom.</summary>
    public const float Margin = 32f;

    private float _inset = -1f;
    private readonly List<Vector2> _laidOutFor = new();

    protected override void LateUpdate()
    {
        float inset = HudLayout.BannerInset();
        if (inset != _inset)
        {
            _inset = inset;
            foreach (var s in screens)
                if (s.IsAlive()) s.offsetMin = new Vector2(s.offsetMin.X, inset);
        }
        while (_laidOutFor.Count < bodies.Count) _laidOutFor.Add(new Vector2(-1f, -1f));
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.rect.IsAlive() || !body.rect.gameObject.activeInHierarchy) continue;
            var parent = body.rect.transform.parent?.gameObject.GetComponent<RectTransform>();
            if (parent is null) continue;
            var area = parent.rect.size;
            if (area == _laidOutFor[i]) continue;
            _laidOutFor[i] = area;
            Fit(body, area);
        }
    }

    /// <summary>The scale a body of this design gets in a screen area of this size (at most 1).</summary>
    public static float ScaleFor(Vector2 designSize, float top, Vector2 area)
    {
        float w = (area.X - 2f * Margin) / designSize.X;
        float h = (area.Y - top - Margin) / designSize.Y;
        return Math.Clamp(MathF.Min(w, h), 0.1f, 1f);
    }

    /// <summary>Places the body along the bottom of its screen, as wide as the screen in its own units.</summary>
    public static void Fit(Body body, Vector2 area)
    {
        float s = ScaleFor(body.designSize, body.top, area);
        var rt = body.rect;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, Margin);
        rt.sizeDelta = new Vector2((area.X - 2f * Margin) / s, body.designSize.Y);
        rt.transform.localScale = new Vector3(s, s, 1f);
    }
}
