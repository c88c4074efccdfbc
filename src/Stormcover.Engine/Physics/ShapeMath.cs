/*
 * Describes collider volumes in world space and answers ray, sweep, overlap and nearest-point
 * queries on them. WorldShape holds the volume, and its ComputeBounds derives the AABB from the
 * other fields, so it has to run after they change. ShapeMath picks a routine by kind; a sphere
 * sweep becomes a ray against the same shape grown by the sphere's radius. Boxes are solved in
 * their own frame, and capsules and rounded boxes fall back on the simpler tests. Ray directions
 * must have unit length, because the formulas assume it and t is then a distance.
 */
using System.Numerics;

namespace Stormcover.Engine;

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>A collider's volume in world space, refreshed when its transform or size changes.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which of the size fields below are read; the rest are ignored for that kind.
    /// </summary>
    public ShapeKind kind;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 halfExtents;   // box
    public float radius;          // sphere, capsule
    public Vector3 axis;          // capsule: unit axis in world space
    public float halfSegment;     // capsule: half the length of the straight part
    public Vector3 min, max;      // world AABB

    public readonly Vector3 SegmentA => center - axis * halfSegment;
    public readonly Vector3 SegmentB => center + axis * halfSegment;

    public void ComputeBounds()
    {
        Vector3 e;
        switch (kind)
        {
            case ShapeKind.Box:
                // With row vectors, the matrix rows are the box's axes in world space, so each
                // world extent sums the absolute contributions of all three. Half extents (2, 1,
                // 1) turned 90 degrees about Z give (1, 2, 1).
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                e = new Vector3(
                    MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
                    MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
                    MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                e = new Vector3(radius);
                break;
            default:
                // The segment reaches halfSegment along the axis and the round ends add radius in
                // every direction: an upright capsule with halfSegment 1 and radius 0.5 gives
                // (0.5, 1.5, 0.5).
                e = Vector3.Abs(axis) * halfSegment + new Vector3(radius);
                break;
        }
        min = center - e;
        max = center + e;
    }
}

/// <summary>Exact ray, sweep and overlap tests against boxes, spheres and capsules.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Serves as the cutoff for direction components, for squared segment lengths and for the
    /// capsule quadratic, so changing it shifts all of these.
    /// </summary>
    private const float Eps = 1e-7f;

    /// <summary>Slab test against an AABB; distance 0 when the origin is inside.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float distance)
    {
        // Starting at 0 rather than minus infinity makes an inside origin report 0 and rejects
        // boxes behind the ray; tmax starts at the range limit. From x = -5 along +X, a slab from
        // -1 to 1 gives 4 and 6, so the distance is 4.
        float tmin = 0f, tmax = maxDistance;
        distance = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), lo = Get(min, i), hi = Get(max, i);
            // A ray parallel to the slab stays inside or outside it for its whole length, so a
            // position check replaces the division by almost zero.
            if (MathF.Abs(di) < Eps)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// First entry of a ray into the shape. A ray that starts inside a shape does not hit it, so a
    /// character can cast from inside its own capsule.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.center, s.radius, maxDistance, out t, out normal);
            case ShapeKind.Box: return RayBox(o, d, s.center, s.rotation, s.halfExtents, maxDistance, out t, out normal);
            default: return RayCapsule(o, d, s.SegmentA, s.SegmentB, s.radius, maxDistance, out t, out normal);
        }
    }

    /// <summary>A sphere of <paramref name="r"/> swept along the ray: its first contact with the shape.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.kind)
        {
            // The swept centre touches the shape when it is r from the surface, so t is how far
            // the centre travels and the contact point lies r behind it against the normal. A 0.5
            // sphere aimed at a radius 1 sphere 5 away stops at 3.5.
            case ShapeKind.Sphere: return RaySphere(o, d, s.center, s.radius + r, maxDistance, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.SegmentA, s.SegmentB, s.radius + r, maxDistance, out t, out normal);
            default: return RayRoundedBox(o, d, s.center, s.rotation, s.halfExtents, r, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Touching counts as overlap, and a point inside the volume is its own closest point, giving
    /// distance 0.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 p, float r)
    {
        var q = ClosestPoint(s, p);
        return Vector3.DistanceSquared(p, q) <= r * r;
    }

    /// <summary>The point of the shape's volume nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                {
                    var d = p - s.center;
                    float len = d.Length();
                    // The division is reached only when len exceeds the radius, so a point at the
                    // centre cannot divide by zero.
                    return len <= s.radius ? p : s.center + d * (s.radius / len);
                }
            case ShapeKind.Box:
                {
                    // The conjugate undoes the rotation only for a unit quaternion. Clamping works
                    // in the box's frame, where its faces line up with the axes.
                    var inv = Quaternion.Conjugate(s.rotation);
                    var local = Rotation.Apply(inv, p - s.center);
                    var clamped = Vector3.Clamp(local, -s.halfExtents, s.halfExtents);
                    return s.center + Rotation.Apply(s.rotation, clamped);
                }
            default:
                {
                    var c = ClosestOnSegment(s.SegmentA, s.SegmentB, p);
                    var d = p - c;
                    float len = d.Length();
                    return len <= s.radius ? p : c + d * (s.radius / len);
                }
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length counts as the point a, which keeps the division below
        // finite.
        if (len2 < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var oc = o - c;
        float cc = oc.LengthSquared() - r * r;
        // Rejects origins inside or on the sphere; the next test rejects rays heading away. From 5
        // away straight at a radius 1 sphere, cc = 24, b = -5 and disc = 1, so t = 4.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 h, float maxDistance, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rot);
        var lo = Rotation.Apply(inv, o - c);
        var ld = Rotation.Apply(inv, d);
        // Rotation keeps lengths, so t from the box's frame holds in world space and only the
        // normal has to be turned back.
        if (!RayLocalBox(lo, ld, h, maxDistance, out t, out var ln)) { normal = default; return false; }
        normal = Rotation.Apply(rot, ln);
        return true;
    }

    /// <summary>Ray against a box centred on the origin; the origin must be outside.</summary>
    private static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 h, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        // Unlike RayAabb, tmin starts at minus infinity so that the entry axis is recorded even
        // when the box lies behind; the sign of tmin then rejects that case.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < Eps)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            // Entering through the low face gives a normal towards minus; a swap means the ray
            // came from the high side. From x = 5 along -X with half extent 1, the times 6 and 4
            // swap, so t is 4 and the normal +X.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false;
        t = tmin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ba = pb - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba < Eps) return RaySphere(o, d, pa, r, maxDistance, out t, out normal);
        // This has to come before the cap tests, since an origin inside the straight part can be
        // outside both end spheres and would otherwise hit one from within.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(pa, pb, o)) <= r * r) return false;
        var oa = o - pa;
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = Vector3.Dot(oa, oa);
        // The quadratic for the infinite cylinder is scaled by baba, so the axis needs no
        // normalising. With unit d, a falls to zero as the ray turns parallel to the axis, leaving
        // only the caps to hit.
        float a = baba - bard * bard;
        float b = baba * rdoa - baoa * bard;
        float c = baba * oaoa - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        float hit = -1f;
        if (a > Eps && h >= 0f)
        {
            float tc = (-b - MathF.Sqrt(h)) / a;
            // Position of the hit along the axis, scaled so that 0 is pa and baba is pb; beyond
            // these the cylinder hit is not on the capsule. For ends at y = -1 and 1, r = 0.5 and
            // a ray from x = -5 along +X, tc is 4.5 and y is 2 out of 4.
            float y = baoa + tc * bard;
            if (y > 0f && y < baba && tc >= 0f) hit = tc;
        }
        if (hit < 0f)
        {
            // The caps: nearest of the two end spheres.
            float best = float.PositiveInfinity;
            if (RaySphere(o, d, pa, r, maxDistance, out var t1, out _)) best = t1;
            if (RaySphere(o, d, pb, r, maxDistance, out var t2, out _) && t2 < best) best = t2;
            if (float.IsPositiveInfinity(best)) return false;
            hit = best;
        }
        if (hit > maxDistance) return false;
        t = hit;
        var p = o + d * t;
        // Measuring from the nearest axis point gives the right normal for both the side and the
        // caps.
        normal = Vector3.Normalize(p - ClosestOnSegment(pa, pb, p));
        return true;
    }

    /// <summary>Ray against a box grown by <paramref name="r"/> with rounded edges (a swept sphere against a box).</summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 h, float r, float maxDistance, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rot);
        var lo = Rotation.Apply(inv, o - c);
        var ld = Rotation.Apply(inv, d);
        t = 0f;
        normal = default;
        // Starting inside the grown volume is an initial overlap, which sweeps do not report.
        var q = Vector3.Clamp(lo, -h, h);
        // Each piece below rejects only starts inside itself, so without this check a start inside
        // one piece could report entry into another.
        if (Vector3.DistanceSquared(q, lo) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        // Lengthening the box along one axis at a time moves its faces out by r without filling
        // the corners. Half extents of 1 with r = 0.5 give (1.5, 1, 1), (1, 1.5, 1) and (1, 1,
        // 1.5).
        Span<Vector3> grow = [new(r, 0, 0), new(0, r, 0), new(0, 0, r)];
        foreach (var g in grow)
            if (RayLocalBox(lo, ld, h + g, maxDistance, out var tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        // The twelve edges are capsules of radius r.
        for (int axis = 0; axis < 3; axis++)
        {
            // The two bits of k choose the signs on the other two axes, giving the four edges
            // parallel to this axis. The capsules' round ends also cover the corners, and the
            // strict comparison keeps a face hit on a tie.
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1f : 1f, s2 = (k & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                if (axis == 0) { a = new(-h.X, s1 * h.Y, s2 * h.Z); b = new(h.X, s1 * h.Y, s2 * h.Z); }
                else if (axis == 1) { a = new(s1 * h.X, -h.Y, s2 * h.Z); b = new(s1 * h.X, h.Y, s2 * h.Z); }
                else { a = new(s1 * h.X, s2 * h.Y, -h.Z); b = new(s1 * h.X, s2 * h.Y, h.Z); }
                if (RayCapsule(lo, ld, a, b, r, maxDistance, out var tc, out var nc) && tc < best) { best = tc; bestN = nc; }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = Rotation.Apply(rot, bestN);
        return true;
    }

    /// <summary>
    /// The capsule is a cylinder of length 2 * halfSegment plus one full sphere from its two ends;
    /// radius 1 and halfSegment 1 give about 10.47.
    /// </summary>
    public static float Volume(in WorldShape s) => s.kind switch
    {
        ShapeKind.Box => 8f * s.halfExtents.X * s.halfExtents.Y * s.halfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * s.radius * s.radius * s.radius,
        _ => MathF.PI * s.radius * s.radius * (2f * s.halfSegment + 4f / 3f * s.radius),
    };
}
