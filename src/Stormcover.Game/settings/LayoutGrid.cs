using System.Numerics;

namespace Stormcover.Game.settings;

/// <summary>The layout editor's snap grid: when on, a dragged control lands on the nearest grid point.</summary>
public static class LayoutGrid
{
    public const float DefaultStep = 20f;

    /// <summary>Whether drags snap; the settings put the stored choice here.</summary>
    public static bool enabled;

    /// <summary>The nearest grid point, kept at or above <paramref name="floorY"/>.</summary>
    public static Vector2 Snap(Vector2 p, float floorY)
    {
        const float step = DefaultStep;
        var s = new Vector2(MathF.Round(p.X / step) * step, MathF.Round(p.Y / step) * step);
        if (s.Y < floorY) s.Y = MathF.Ceiling(floorY / step) * step;
        return s;
    }
}
