using System.Numerics;

namespace Stormcover.Game.content.levels;

/// <summary>Box tests for boxes that stand upright and turn only about Y (the only kind the levels use).</summary>
public static class LevelGeometry
{
    /// <summary>The point expressed in the box's own frame, relative to the middle of its base.</summary>
    public static Vector3 ToLocal(Vector3 point, Vector3 basePosition, float yaw)
    {
        var d = point - basePosition;
        if (yaw == 0f) return d;
        float r = -yaw * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        // Same turn as Quaternion.CreateFromYawPitchRoll(r, 0, 0).
        return new Vector3(d.X * c + d.Z * s, d.Y, -d.X * s + d.Z * c);
    }

    /// <summary>Distance on the ground plane from (x, z) to the box's footprint; 0 inside.</summary>
    public static float FootprintDistance(float x, float z, Vector3 basePosition, Vector3 size, float yaw)
    {
        var l = ToLocal(new Vector3(x, basePosition.Y, z), basePosition, yaw);
        float dx = MathF.Max(MathF.Abs(l.X) - size.X / 2f, 0f);
        float dz = MathF.Max(MathF.Abs(l.Z) - size.Z / 2f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether the feet at <paramref name="feet"/> rest on the box's top, at least <paramref name="inset"/> from its edge.</summary>
    public static bool StandsOnTop(Vector3 feet, Vector3 basePosition, Vector3 size, float yaw, float inset = 0.3f)
    {
        if (MathF.Abs(feet.Y - (basePosition.Y + size.Y)) > 0.05f) return false;
        var l = ToLocal(feet, basePosition, yaw);
        return MathF.Abs(l.X) <= size.X / 2f - inset && MathF.Abs(l.Z) <= size.Z / 2f - inset;
    }

    /// <summary>Slab test of the segment a..b against the box.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 basePosition, Vector3 size, float yaw)
    {
        var la = ToLocal(a, basePosition, yaw);
        var lb = ToLocal(b, basePosition, yaw);
        var min = new Vector3(-size.X / 2f, 0f, -size.Z / 2f);
        var max = new Vector3(size.X / 2f, size.Y, size.Z / 2f);
        var d = lb - la;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = la[axis], dir = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dir, tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>The yaw that faces from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public static float YawTowards(Vector3 from, Vector3 to)
    {
        float yaw = MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * (180f / MathF.PI);
        return yaw < 0 ? yaw + 360f : yaw;
    }
}
