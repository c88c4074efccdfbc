using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.fpsweapons;

/// <summary>The hit test, push, damage and hit effects of one ray.</summary>
internal static class FireRules
{
    public static ShotResult Cast(RayFirer firer, Vector3 origin, Vector3 dir, float maxDistance)
    {
        _ = firer; _ = origin; _ = dir; _ = maxDistance;
        return default;
    }

    public static void ShowEffects(Vector3 origin, Vector3 dir, ShotResult result, bool tracer)
    {
        _ = origin; _ = dir; _ = result; _ = tracer;
    }
}
