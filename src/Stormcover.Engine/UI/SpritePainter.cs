using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>A signed distance: negative inside a shape, positive outside, in the painter's units.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// Paints sprites from signed-distance shapes with smooth edges. Units: the shorter side of the
/// picture is 1, x to the right, y down. Paint is laid over what is there; cuts make holes.
/// Transparent pixels take the colour of the paint next to them, so filtered edges never darken.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] _r, _g, _b, _a;

    public SpritePainter(int width, int height) : this(width, height, null) { }

    private SpritePainter(int width, int height, PaintScratch? scratch)
    {
        this.width = width;
        this.height = height;
        unit = Math.Min(width, height);
        int n = width * height;
        if (scratch is not null) (_r, _g, _b, _a) = scratch.Planes(n);
        else { _r = new float[n]; _g = new float[n]; _b = new float[n]; _a = new float[n]; }
        // Planes from a scratch may be longer than this picture and hold the last one.
        _r.AsSpan(0, n).Fill(1f); _g.AsSpan(0, n).Fill(1f); _b.AsSpan(0, n).Fill(1f);
        _a.AsSpan(0, n).Clear();
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Pixels per painter unit.</summary>
    public float unit { get; }

    public float unitsWide => width / unit;
    public float unitsHigh => height / unit;

    private Vector2 At(int x, int y) => new((x + 0.5f) / unit, (y + 0.5f) / unit);

    /// <summary>Coverage of a pixel whose centre lies at distance d (units); <paramref name="soft"/> widens the edge.</summary>
    private float Coverage(float d, float soft)
    {
        float edge = 1f / unit + soft;
        return Mathf.Clamp01(0.5f - d / edge);
    }

    public void Fill(Sdf shape, Color color, float soft = 0f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float c = Coverage(shape(At(x, y)), soft) * color.a;
                if (c > 0f || _a[y * width + x] == 0f) Over(y * width + x, color, c);
            }
    }

    /// <summary>Paints a colour per pixel (gradients).</summary>
    public void Shade(Func<Vector2, Color> shader)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var col = shader(At(x, y));
                Over(y * width + x, col, Mathf.Clamp01(col.a));
            }
    }

    public void Cut(Sdf shape, float soft = 0f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float c = Coverage(shape(At(x, y)), soft);
                if (c > 0f) _a[y * width + x] *= 1f - c;
            }
    }

    private void Over(int i, Color c, float sa)
    {
        float da = _a[i];
        float outA = sa + da * (1f - sa);
        if (outA <= 1e-6f)
        {
            _r[i] = c.r; _g[i] = c.g; _b[i] = c.b; _a[i] = 0f;
            return;
        }
        float kd = da * (1f - sa) / outA, ks = sa / outA;
        _r[i] = c.r * ks + _r[i] * kd;
        _g[i] = c.g * ks + _g[i] * kd;
        _b[i] = c.b * ks + _b[i] * kd;
        _a[i] = outA;
    }

    /// <summary>Paints a picture of this size and returns its pixels.</summary>
    public static byte[] Paint(int width, int height, Action<SpritePainter> paint)
    {
        // A picture painted while painting another (a shape made from a sprite) gets planes of its own.
        var scratch = PaintScratch.Current?.Take();
        try
        {
            var p = new SpritePainter(width, height, scratch);
            paint(p);
            return p.ToRgba();
        }
        finally
        {
            scratch?.Give();
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            bytes[i * 4] = B(_r[i]);
            bytes[i * 4 + 1] = B(_g[i]);
            bytes[i * 4 + 2] = B(_b[i]);
            bytes[i * 4 + 3] = B(_a[i]);
        }
        return bytes;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// The painter's four float planes, kept from one picture to the next while a thread paints a
/// run of them (the warm-up paints every sprite at launch: fresh planes for each were tens of
/// megabytes of garbage). Dropped with the scratch when the run ends.
/// </summary>
internal sealed class PaintScratch
{
    [ThreadStatic] private static PaintScratch? t_current;

    private float[] _r = [], _g = [], _b = [], _a = [];
    private bool _taken;

    /// <summary>The scratch pictures painted on this thread use now, or null.</summary>
    public static PaintScratch? Current => t_current;

    /// <summary>Makes this the thread's scratch until the returned scope is disposed.</summary>
    public Scope Use()
    {
        var outer = t_current;
        t_current = this;
        return new Scope(outer);
    }

    /// <summary>This scratch for one picture, or null while another picture has it.</summary>
    public PaintScratch? Take()
    {
        if (_taken) return null;
        _taken = true;
        return this;
    }

    public void Give() => _taken = false;

    public (float[] R, float[] G, float[] B, float[] A) Planes(int n)
    {
        if (_a.Length < n) { _r = new float[n]; _g = new float[n]; _b = new float[n]; _a = new float[n]; }
        return (_r, _g, _b, _a);
    }

    public readonly struct Scope(PaintScratch? outer) : IDisposable
    {
        public void Dispose() => t_current = outer;
    }
}

/// <summary>Signed-distance shapes for the painter.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float halfThickness)
        => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - halfThickness;

    /// <summary>A box centred on (cx, cy) with half sizes, rounded corners and a rotation in degrees.</summary>
    public static Sdf Box(float cx, float cy, float hx, float hy, float radius = 0f, float degrees = 0f)
    {
        var c = new Vector2(cx, cy);
        float rad = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return p =>
        {
            var d = p - c;
            var q = new Vector2(MathF.Abs(d.X * cos - d.Y * sin), MathF.Abs(d.X * sin + d.Y * cos)) - new Vector2(hx - radius, hy - radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A line from a to b with round ends.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float halfThickness)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        return p =>
        {
            float h = Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
            return Vector2.Distance(p, a + ab * h) - halfThickness;
        };
    }

    /// <summary>A closed polygon (any winding), grown by <paramref name="radius"/> for round corners.</summary>
    public static Sdf Polygon(float radius, params Vector2[] v)
    {
        var pts = (Vector2[])v.Clone();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f));
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - radius;
        };
    }

    /// <summary>An arc of a ring with round ends; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
    public static Sdf Arc(float cx, float cy, float r, float halfThickness, float fromDegrees, float toDegrees)
    {
        var c = new Vector2(cx, cy);
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X);
            float rel = ang - a0;
            float span = a1 - a0;
            rel -= MathF.Floor(rel / (2f * MathF.PI)) * 2f * MathF.PI;
            if (rel <= span) return MathF.Abs(d.Length() - r) - halfThickness;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfThickness;
        };
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float radius = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r);
        }
        return Polygon(radius, v);
    }

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>The band of a shape's edge: a stroke of the outline.</summary>
    public static Sdf Stroke(Sdf a, float halfThickness) => p => MathF.Abs(a(p)) - halfThickness;

    /// <summary>The shape turned by degrees about a point.</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float degrees)
    {
        float rad = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var c = new Vector2(cx, cy);
        return p =>
        {
            var d = p - c;
            return a(c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }
}
