/*
 * Compares the colours a SceneBatch gives its vertices with the same lighting worked out in C#, at
 * chosen points of a street and a wall. Street builds the scene from the constants at the top and
 * Shader reads the same ones, so a changed value reaches both sides. Check joins them: ColourAt
 * finds the built triangle under a point and mixes its corner colours, which must agree with
 * Shader. A point found just in the per-pixel stream has no such colour to compare. Two further
 * tests cover a small crate's geometry and the point where a highlight peaks.
 */
using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using Stormcover.Engine.Raylib.Rendering;
using EColor = Stormcover.Engine.Color;

namespace Stormcover.Game.Tests.program.Rendering;

/// <summary>
/// Lamps are lit on the CPU at the corners of cells small enough to look as the per-pixel shader
/// draws them. The colour the rasteriser spreads over a cell's triangles must match, at every
/// point, what the shader would give there: a wet street under a tall lamp, the lamp's highlight
/// in it, and a dry wall with a lamp a metre from it.
/// </summary>
public class FaceLightingTests
{
    private static readonly Vector3 Eye = new(0f, 1.7f, 6f);
    private static readonly Vector3 SunDir = Vector3.Normalize(new Vector3(-0.3f, 0.6f, 0.5f));
    private static readonly Vector3 SunColor = new(0.18f, 0.2f, 0.28f);
    private static readonly Vector3 AmbientSky = new(0.17f, 0.23f, 0.35f);
    private static readonly Vector3 AmbientGround = new(0.06f, 0.07f, 0.09f);
    private static readonly Vector3 Reflect = new(0.16f, 0.23f, 0.34f);
    private const float Wetness = 0.85f, Specular = 0.6f;
    /// <summary>
    /// Entry i of the three lamp arrays describes one lamp. Adding a lamp means extending all three
    /// and the count of 2 that Street hands to SetLights.
    /// </summary>
    private static readonly Vector3[] LampPos = [new(0f, 7.5f, -10f), new(-2.5f, 2.5f, -8f)];
    private static readonly Vector3[] LampColor = [new(1.5f, 1.17f, 0.68f), new(1.2f, 0.9f, 0.5f)];
    private static readonly float[] LampRange = [18f, 6f];
    private static readonly Vector3 Ground = new(0.35f, 0.36f, 0.38f), Wall = new(0.6f, 0.5f, 0.4f);

    private static SceneBatch Street()
    {
        // With zero worker threads the batch is built on the calling thread alone.
        var batch = new SceneBatch(0);
        var l = batch.Lighting;
        l.SunDir = SunDir;
        l.SunColor = SunColor;
        l.AmbientSky = AmbientSky;
        l.AmbientGround = AmbientGround;
        l.Reflect = Reflect;
        l.Wetness = Wetness;
        l.Specular = Specular;
        l.SetLights(LampPos, LampColor, LampRange, 2);
        var view = Matrix4x4.CreateLookAt(Eye, new Vector3(0f, -2f, -10f), Vector3.UnitY);
        var planes = new Vector4[Frustum.PlaneCount];
        Frustum.Planes(view * SceneRenderer.GlPerspective(60f, 16f / 9f, 0.1f, 300f), planes);
        batch.Begin(default(Material), default(Material), Eye, planes);
        // A 60 m street, its top at y = 0, and a wall whose face looks along +x at x = -3.5.
        batch.Add(PrimitiveShape.Box, Matrix4x4.CreateScale(60f, 0.2f, 60f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f),
            new EColor(Ground.X, Ground.Y, Ground.Z), 0f, true, 60f);
        // The box is one unit wide before scaling, so a width of 0.4 centred on x = -3.7 puts the
        // face at -3.7 + 0.2 = -3.5, one metre from the second lamp at x = -2.5.
        batch.Add(PrimitiveShape.Box, Matrix4x4.CreateScale(0.4f, 6f, 20f) * Matrix4x4.CreateTranslation(-3.7f, 3f, -10f),
            new EColor(Wall.X, Wall.Y, Wall.Z), 0f, true, 20f);
        batch.Build();
        return batch;
    }

    /// <summary>The lit fragment shader, line by line, before fog (none here).</summary>
    private static Vector3 Shader(Vector3 p, Vector3 n, Vector3 colour)
    {
        var toEye = Eye - p;
        var v = toEye / toEye.Length();
        // Wetness depends on how far the face looks up: it is zero up to n.Y = 0.6 and full at 1.
        // The street gets 0.85, hence shine 122 and specK 2.47; the wall gets 0, hence shine 20
        // and specK 0.6.
        float wet = Wetness * Math.Clamp(n.Y * 2.5f - 1.5f, 0f, 1f);
        var albedo = colour * (1f - 0.4f * wet);
        float shine = 20f + 120f * wet;
        float specK = Specular + wet * 2.2f;
        // Gives 0 at x = 0 and 1 at x = 1, and a larger k narrows the peak: at x = 0.99 it is
        // about 0.83 for k = 20 but 0.45 for k = 122.
        static float Highlight(float x, float k) => x / (k - k * x + x);
        var diffuse = Vector3.Lerp(AmbientGround, AmbientSky, n.Y * 0.5f + 0.5f);
        float ndl = Vector3.Dot(n, SunDir);
        var sheen = Vector3.Zero;
        if (ndl > 0f)
        {
            diffuse += SunColor * ndl;
            sheen = SunColor * (Highlight(MathF.Max(Vector3.Dot(n, Vector3.Normalize(SunDir + v)), 0f), shine) * specK);
        }
        for (int i = 0; i < LampPos.Length; i++)
        {
            var d = LampPos[i] - p;
            float d2 = d.LengthSquared(), r2 = LampRange[i] * LampRange[i];
            // Beyond its range a lamp adds nothing, and the squared falloff below reaches zero
            // exactly there, so no edge shows. Right under the tall lamp d2 is 56.25 and r2 is
            // 324, which leaves about 0.68 of its light.
            if (d2 >= r2) continue;
            float att = (1f - d2 / r2) * (1f - d2 / r2);
            var l = d / MathF.Sqrt(d2);
            diffuse += LampColor[i] * (MathF.Max(Vector3.Dot(n, l), 0f) * att);
            if (specK > 0.3f) sheen += LampColor[i] * (Highlight(MathF.Max(Vector3.Dot(n, Vector3.Normalize(l + v)), 0f), shine) * specK * att);
        }
        var col = albedo * diffuse + sheen;
        // Values below 0.8 pass unchanged and brighter ones bend towards 1 without reaching it:
        // 1.2 becomes about 0.93. This bend is one reason why mixing corner colours differs from
        // lighting each point.
        static float Roll(float c) => c < 0.8f ? c : 0.8f + 0.2f * (1f - MathF.Exp(-(c - 0.8f) * 2.5f));
        col = new Vector3(Roll(col.X), Roll(col.Y), Roll(col.Z));
        if (wet > 0f)
        {
            // The sky's reflection is added after the roll-off, so it is not compressed. It is
            // zero when looking straight down and grows towards a grazing view, where it reaches
            // 0.85 * 0.6 = 0.51 of Reflect.
            float f = 1f - MathF.Max(Vector3.Dot(n, v), 0f);
            col += Reflect * (f * f * f * f * wet * 0.6f);
        }
        return col;
    }

    /// <summary>
    /// Red sits in the lowest byte, then green, then blue; the top byte is ignored. Shifts bind
    /// tighter than &amp; in C#, so each channel is moved down before it is masked.
    /// </summary>
    private static Vector3 Unpack(uint c) => new((c & 0xFF) / 255f, (c >> 8 & 0xFF) / 255f, (c >> 16 & 0xFF) / 255f);

    /// <summary>The triangle of a stream lying on the plane (p, n) that holds p, as its colour there; null if none does.</summary>
    private static Vector3? ColourAt(BatchStream stream, Vector3 p, Vector3 n)
    {
        for (int page = 0; page < stream.PageCount; page++)
        {
            var (pos, col, idx) = stream.PageAt(page);
            for (int t = 0; t < idx.Length; t += 3)
            {
                int i0 = idx.Span[t], i1 = idx.Span[t + 1], i2 = idx.Span[t + 2];
                Vector3 a = pos.Span[i0], b = pos.Span[i1], c = pos.Span[i2];
                // Testing a and b is enough for boxes: a side that meets the plane along the edge
                // ab stands upright on it, so its area seen along n is zero and the next check
                // drops it.
                if (MathF.Abs(Vector3.Dot(n, a - p)) > 1e-3f || MathF.Abs(Vector3.Dot(n, b - p)) > 1e-3f) continue;
                var area = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
                if (MathF.Abs(area) < 1e-9f) continue;
                // Each weight is the area of the triangle p makes with the opposite edge, divided
                // by the whole area. Both areas carry a sign, so the winding cancels out and a
                // negative weight means p is outside.
                float wa = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / area;
                float wb = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / area;
                float wc = 1f - wa - wb;
                // The small negative allowance keeps a point on an edge shared by two cells from
                // being missed by both through rounding.
                if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
                return Unpack(col.Span[i0]) * wa + Unpack(col.Span[i1]) * wb + Unpack(col.Span[i2]) * wc;
            }
        }
        return null;
    }

    /// <summary>
    /// The highlight's z follows from mirroring: the eye is 1.7 up at z = 6 and the tall lamp 7.5
    /// up at z = -10, so the ray meets the street at 6 - 16 * 1.7 / 9.2 = 3.04. Moving the eye or
    /// that lamp moves this point.
    /// </summary>
    public static TheoryData<string, float, float, bool> StreetPoints => new()
    {
        // name, x, z, must be lit at corners (false: either way)
        { "right under the tall lamp", 0f, -10f, true },
        { "the lamp's highlight on the wet street", 0f, 3.04f, false },
        { "beside the highlight", 0.3f, 2.5f, false },
        { "past the highlight", -0.4f, 3.5f, false },
        { "halfway out of the pool", 6f, -4f, true },
        { "the pool's edge", 8f, -22f, true },
        { "by the wall's foot under the near lamp", -3.2f, -8f, false },
        { "beyond every lamp", 12f, -28f, true },
    };

    [Theory]
    [MemberData(nameof(StreetPoints))]
    public void The_wet_street_lit_at_cell_corners_looks_as_the_shader_draws_it(string name, float x, float z, bool atCorners)
        => Check(name, new Vector3(x, 0f, z), Vector3.UnitY, Ground, atCorners);

    /// <summary>
    /// The near lamp stands at y = 2.5, z = -8 with a range of 6. The last point is 9 m along the
    /// wall from it, so just the tall lamp still reaches there.
    /// </summary>
    public static TheoryData<string, float, float, bool> WallPoints => new()
    {
        // name, y, z, must be lit at corners
        { "nearest the lamp a metre off", 2.5f, -8f, false },
        { "below the lamp", 0.6f, -8f, false },
        { "above and aside", 4.2f, -6.2f, false },
        { "a few metres along", 2.5f, -12.5f, false },
        { "out of the near lamp's reach", 1f, -17f, true },
    };

    [Theory]
    [MemberData(nameof(WallPoints))]
    public void A_dry_wall_by_a_lamp_lit_at_cell_corners_looks_as_the_shader_draws_it(string name, float y, float z, bool atCorners)
        => Check(name, new Vector3(-3.5f, y, z), Vector3.UnitX, Wall, atCorners);

    private static void Check(string name, Vector3 p, Vector3 n, Vector3 colour, bool atCorners)
    {
        using var batch = Street();
        // Null here means the point's cell is not lit at its corners. That passes if the per-pixel
        // stream covers the point and the row does not insist on corners, and there is then
        // nothing to compare.
        var corners = ColourAt(batch.VertexLitStream, p, n);
        bool perPixel = ColourAt(batch.PixelLitStream, p, n) is not null;
        Assert.True(corners is not null || perPixel, $"{name}: no cell covers the point");
        if (atCorners) Assert.True(corners is not null, $"{name}: lit per pixel, though its light is smooth there");
        if (corners is not { } got) return;
        var want = Shader(p, n, colour);
        var off = Vector3.Abs(got - want);
        // The cells' own tolerance, and half a step of colour from packing the corners in bytes.
        float worst = MathF.Max(off.X, MathF.Max(off.Y, off.Z));
        Assert.True(worst <= FaceLighting.Tolerance + 0.6f / 255f,
            $"{name}: {got} at the corners' mix, {want} from the shader ({worst * 255f:F1} steps off)");
    }

    [Theory]
    [InlineData(0.15f)] // a flash almost on the lid
    [InlineData(1.2f)]
    [InlineData(6f)]
    public void A_crate_by_a_lamp_keeps_its_own_corners(float lampAbove)
    {
        // Cut into cells, a small face would meet what lies on it (a lid on a crate) at other depths.
        using var batch = new SceneBatch(0);
        var l = batch.Lighting;
        l.SunDir = SunDir;
        l.SunColor = SunColor;
        l.Wetness = Wetness;
        l.Specular = Specular;
        // The crate's lid is at y = 1, so lampAbove is the lamp's height over the lid in metres.
        l.SetLights([new Vector3(0.2f, 1f + lampAbove, 1f)], [new Vector3(2f, 1.6f, 1f)], [8f], 1);
        var view = Matrix4x4.CreateLookAt(Eye, new Vector3(0f, 0.5f, 1f), Vector3.UnitY);
        var planes = new Vector4[Frustum.PlaneCount];
        Frustum.Planes(view * SceneRenderer.GlPerspective(60f, 16f / 9f, 0.1f, 300f), planes);
        batch.Begin(default(Material), default(Material), Eye, planes);
        var world = Matrix4x4.CreateScale(1.2f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.5f, 1f);
        batch.Add(PrimitiveShape.Box, world, new EColor(0.5f, 0.4f, 0.3f), 0f, true, 1.2f);
        batch.Build();
        // The eight corners the crate may use: x at -0.6 and 0.6, y at 0 and 1, z at 0.6 and 1.4.
        // The eye at x = 0 lies between the two x sides, so neither of those faces it.
        var corners = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                    corners.Add(Vector3.Transform(new Vector3(x, y, z), world));
        int triangles = 0;
        // Both streams are read because the lamp's height may decide which of them a face goes to,
        // while the count of triangles must stay the same.
        foreach (var stream in new[] { batch.VertexLitStream, batch.PixelLitStream })
            for (int page = 0; page < stream.PageCount; page++)
            {
                var (pos, _, idx) = stream.PageAt(page);
                triangles += idx.Length / 3;
                foreach (var i in idx.Span)
                    Assert.True(corners.Any(c => Vector3.DistanceSquared(c, pos.Span[i]) < 1e-10f), $"a vertex at {pos.Span[i]} is no corner of the crate");
            }
        // The lid and the side facing the eye, two triangles each: nothing cut, nothing dropped.
        Assert.Equal(4, triangles);
    }

    public static TheoryData<string, Vector3, Vector3> Mirrors => new()
    {
        { "a street lamp seen down the street", new(0f, 7.5f, -10f), new(0f, 1.7f, 6f) },
        { "a lamp off to the side, a low eye", new(6f, 4f, -3f), new(-1f, 0.6f, 2f) },
        { "a lamp right over the eye", new(0.2f, 5f, 0.1f), new(0f, 1.7f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void A_highlight_peaks_at_the_mirror_point_of_its_light(string name, Vector3 lamp, Vector3 eye)
    {
        // Index 0 below asks for the lamp and -1 for the sun. The plane is given by its normal and
        // a point on it, here the ground through the origin.
        var l = new FaceLighting { SunDir = Vector3.Normalize(new Vector3(0.4f, 0.5f, -0.6f)) };
        l.SetLights([lamp], [Vector3.One], [30f], 1);
        var n = Vector3.UnitY;
        Assert.True(l.Mirror(0, n, Vector3.Zero, eye, out var at), $"{name}: no mirror point");
        Assert.True(MathF.Abs(at.Y) < 1e-4f, $"{name}: {at} is off the plane");
        // A highlight peaks where the half vector between light and eye lies along the normal. A
        // dot product above 0.99999 allows about a quarter of a degree.
        var half = Vector3.Normalize(Vector3.Normalize(lamp - at) + Vector3.Normalize(eye - at));
        Assert.True(Vector3.Dot(half, n) > 0.99999f, $"{name}: the half vector at {at} is {half}");
        // The sun's: the eye sees the sun mirrored there.
        Assert.True(l.Mirror(-1, n, Vector3.Zero, eye, out var sunAt), $"{name}: no mirror point of the sun");
        var sunHalf = Vector3.Normalize(l.SunDir + Vector3.Normalize(eye - sunAt));
        Assert.True(Vector3.Dot(sunHalf, n) > 0.99999f, $"{name}: the sun's half vector at {sunAt} is {sunHalf}");
        // A light behind the plane, or an eye behind it, gives no highlight peak on it.
        Assert.False(l.Mirror(0, -n, new Vector3(0f, (eye.Y + lamp.Y) * 0.5f, 0f), eye, out _), $"{name}: a peak on a plane the light is behind");
        // Here the plane looks up from one metre above the eye, so the eye is behind it.
        Assert.False(l.Mirror(0, n, new Vector3(0f, eye.Y + 1f, 0f), eye, out _), $"{name}: a peak on a plane the eye is below");
    }
}
