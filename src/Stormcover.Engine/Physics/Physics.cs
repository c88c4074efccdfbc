using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Physics queries of the current engine. Queries test the exact volumes of the enabled
/// colliders where their transforms are now, so an object moved this frame is found at once.
/// Triggers are skipped unless a query asks for them.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int IgnoreRaycastLayer = 2;

    private static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static float fixedDeltaTime => PhysicsWorld.FixedStep;

    /// <summary>The first collider along the ray. A ray starting inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>True if something lies between the two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, hitTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(start, end - start, out _, Vector3.Distance(start, end), layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>A sphere swept along the ray; colliders it already touches at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider whose volume touches the sphere, in the order they were enabled.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = false)
        => World.OverlapSphere(position, radius, layerMask, hitTriggers);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = false)
        => World.OverlapSphereNonAlloc(position, radius, results, layerMask, hitTriggers);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, bool hitTriggers = false)
        => World.CheckSphere(position, radius, layerMask, hitTriggers);
}
