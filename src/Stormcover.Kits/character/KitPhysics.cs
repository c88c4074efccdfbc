using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>The line and hit tests the kit makes, in one place.</summary>
internal static class KitPhysics
{
    [ThreadStatic] private static RaycastHit[]? _buffer;

    private static RaycastHit[] Buffer => _buffer ??= new RaycastHit[128];

    /// <summary>Makes this thread's hit buffer now (a character being made), not at the fight's first shot.</summary>
    public static void Prepare() => _ = Buffer;

    /// <summary>Whether a collider belongs to the subtree of <paramref name="root"/>.</summary>
    public static bool BelongsTo(Collider c, GameObject? root)
        => root is not null && (c.gameObject == root || c.transform.IsChildOf(root.transform));

    /// <summary>True when nothing but the two characters themselves lies between the points.</summary>
    public static bool ClearLine(Vector3 from, Vector3 to, GameObject self, GameObject target)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return true;
        int n = Physics.RaycastNonAlloc(from, d, Buffer, len, SightBlockers);
        for (int i = 0; i < n; i++)
        {
            var c = Buffer[i].collider;
            if (BelongsTo(c, self) || BelongsTo(c, target)) continue;
            return false;
        }
        return true;
    }

    /// <summary>Everything but dead bodies and first-person models blocks the eyes.</summary>
    public const int SightBlockers = ~((1 << KitLayers.Corpse) | (1 << KitLayers.FirstPerson) | (1 << Physics.IgnoreRaycastLayer));

    /// <summary>The nearest collider along a ray that is not part of <paramref name="ignore"/>.</summary>
    public static bool Nearest(Vector3 origin, Vector3 dir, float maxDistance, int mask, GameObject? ignore, out RaycastHit hit)
    {
        hit = default;
        int n = Physics.RaycastNonAlloc(origin, dir, Buffer, maxDistance, mask);
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly var h = ref Buffer[i];
            if (h.distance >= best || BelongsTo(h.collider, ignore)) continue;
            best = h.distance;
            hit = h;
            found = true;
        }
        return found;
    }
}
