using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Recent explosions, so a body that dies from one is thrown by it too: the blast pushes before it
/// kills, and a living character is not loose yet when the push comes.
/// </summary>
public static class Blasts
{
    private struct Blast { public Vector3 position; public float power, radius, upwards; public long frame; }

    [ThreadStatic] private static Blast[]? _recent;
    [ThreadStatic] private static int _next;

    /// <summary>Tells the kit an explosion happens here this frame.</summary>
    public static void Note(Vector3 position, float power, float radius, float upwardsModifier)
    {
        _recent ??= new Blast[8];
        _recent[_next] = new Blast { position = position, power = power, radius = radius, upwards = upwardsModifier, frame = Time.frameCount };
        _next = (_next + 1) % _recent.Length;
        // Everyone on the player's side near enough feels it.
        var all = Actor.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.side != Side.Player) continue;
            float d = Vector3.Distance(a.transform.position, position);
            float reach = radius * 4f;
            if (d < reach) a.motor?.Shake(0.22f * (1f - d / reach));
        }
    }

    /// <summary>The centre of this frame's explosion nearest to a point, if one went off.</summary>
    public static Vector3? NearestThisFrame(Vector3 at)
    {
        if (_recent is null) return null;
        long now = Time.frameCount;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var b in _recent)
        {
            if (b.frame != now || b.radius <= 0f) continue;
            float d = Vector3.DistanceSquared(at, b.position);
            if (d < bestD) { bestD = d; best = b.position; }
        }
        return best;
    }

    internal static void ThrowIfCaught(Rigidbody body, Vector3 at)
    {
        if (_recent is null) return;
        long now = Time.frameCount;
        foreach (var b in _recent)
        {
            if (b.frame != now || b.radius <= 0f) continue;
            if (Vector3.Distance(at, b.position) > b.radius + 1f) continue;
            body.AddExplosionForce(b.power, b.position, b.radius + 1f, b.upwards);
        }
    }
}
