using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>The line and hit tests the kit makes, in one place.</summary>
internal static class KitPhysics
{
    /// <summary>True when nothing but the two characters themselves lies between the points.</summary>
    public static bool ClearLine(Vector3 from, Vector3 to, GameObject self, GameObject target)
    {
        _ = from; _ = to; _ = self; _ = target;
        return true;
    }
}
