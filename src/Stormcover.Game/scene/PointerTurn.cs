using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>How a drag on a showcase model turns it.</summary>
internal static class PointerTurn
{
    /// <summary>
    /// Screen pixels per unit of pointer movement: the scale the mouse axes use, so a model turns by
    /// the same amount whether it is dragged or looked at with a locked mouse.
    /// </summary>
    public const float PixelsPerUnit = 10f;

    /// <summary>Turns <paramref name="t"/> about the world vertical through its own position: a drag to the right turns it clockwise seen from above.</summary>
    public static void About(Transform t, float pixelsDx, float degreesPerUnit)
    {
        float degrees = -(pixelsDx / PixelsPerUnit) * degreesPerUnit;
        if (degrees != 0f) t.RotateAround(t.position, Vector3.UnitY, degrees);
    }
}
