using System.Numerics;

namespace Stormcover.Game.settings;

/// <summary>The layout editor's snap grid: when on, a dragged control lands on the nearest grid point.</summary>
public sealed class LayoutGrid
{
    public const float DefaultStep = 20f;

    public bool enabled;
    public float step = DefaultStep;

    /// <summary>The grid of the current scene's editor; the settings put the stored choice on it.</summary>
    public static LayoutGrid current = new();

    /// <summary>The nearest grid point, kept at or above <paramref name="floorY"/>.</summary>
    public Vector2 Snap(Vector2 p, float floorY)
    {
        if (step <= 0f) return p;
        var s = new Vector2(MathF.Round(p.X / step) * step, MathF.Round(p.Y / step) * step);
        if (s.Y < floorY) s.Y = MathF.Ceiling(floorY / step) * step;
        return s;
    }
}
