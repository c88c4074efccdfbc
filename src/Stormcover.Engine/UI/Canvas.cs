using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// A screen-space overlay that UI objects below it are drawn on. Its units follow a reference
/// resolution: the scale factor grows with the screen, weighing width and height by
/// <see cref="matchWidthOrHeight"/> (0 = width only, 1 = height only), so layouts made for
/// 1280x720 keep their proportions. Canvases draw in <see cref="sortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private float _fixedScale = 1f;

    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Whether the engine's UI scale enlarges this canvas (a screen that must always fit sets it false).</summary>
    public bool followsUiScale { get; set; } = true;

    /// <summary>When false, <see cref="scaleFactor"/> stays at the value last set.</summary>
    public bool scaleWithScreenSize { get; set; } = true;

    /// <summary>Registration order, so canvases of equal sorting order keep a stable order.</summary>
    internal long registrationIndex;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            gameObject.engine.GetSystem<EventSystem>()?.MarkCanvasOrderDirty();
        }
    }

    public int screenWidth => Math.Max(1, gameObject.engine.ScreenWidth);
    public int screenHeight => Math.Max(1, gameObject.engine.ScreenHeight);

    /// <summary>Canvas units to pixels. Setting it fixes the factor (and stops scaling with the screen).</summary>
    public float scaleFactor
    {
        get => scaleWithScreenSize ? ScaleFactorFor(screenWidth, screenHeight) : _fixedScale;
        set
        {
            _fixedScale = value > 1e-6f ? value : 1e-6f;
            scaleWithScreenSize = false;
        }
    }

    /// <summary>The scale factor this canvas would have on a screen of the given size.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        if (!scaleWithScreenSize) return _fixedScale;
        float rw = referenceResolution.X > 0 ? Math.Max(1, width) / referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0 ? Math.Max(1, height) / referenceResolution.Y : 1f;
        float m = Mathf.Clamp01(matchWidthOrHeight);
        // Blend in log space, so doubling one side and halving the other cancels out.
        float ui = followsUiScale ? gameObject.engine.UiScale : 1f;
        return MathF.Pow(2f, MathF.Log2(rw) * (1f - m) + MathF.Log2(rh) * m) * ui;
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            float k = scaleFactor;
            return new Vector2(screenWidth / k, screenHeight / k);
        }
    }

    /// <summary>True when no canvas sits above this one; nested canvases draw as part of their root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas at or above a transform.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    protected override void OnEnable() => EventSystem.For(gameObject.engine).Register(this);

    protected override void OnDisable() => gameObject.engine.GetSystem<EventSystem>()?.Unregister(this);
}
