using System.Numerics;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// The lit shader's sun, sky, lamp and wet-ground terms worked out on the CPU for a flat face, so
/// the pixels only add fog. Written to give the same colour the per-pixel shader gives at that point.
/// </summary>
internal sealed class FaceLighting
{
    /// <summary>
    /// A face whose reach is more than this share of its distance from the eye is lit per pixel:
    /// across it the view turns too far for the highlight and the wet sheen to be right from its corners.
    /// </summary>
    public const float BigFace = 0.3f;

    /// <summary>Big faces are cut into cells about this wide (metres), each lit at its corners.</summary>
    public const float Tile = 4f;

    /// <summary>Most cells along one side of a face.</summary>
    public const int MaxCells = 96;

    /// <summary>
    /// A cell lit at its corners may differ from the per-pixel shader by at most this much per
    /// channel (0-1) at any of the points it is checked at; else it is cut or lit per pixel.
    /// </summary>
    public const float Tolerance = 3f / 255f;

    private readonly Vector3[] _lightPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _lightColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _lightRange = new float[ShaderSources.MaxPointLights];
    private int _lights;

    /// <summary>The point lights of this frame: lamps and flashes, with their colour times intensity.</summary>
    public void SetLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges, int count)
    {
        _lights = Math.Min(count, _lightPos.Length);
        positions[.._lights].CopyTo(_lightPos);
        colors[.._lights].CopyTo(_lightColor);
        ranges[.._lights].CopyTo(_lightRange);
    }

    public int LightCount => _lights;

    public Vector3 LightPosition(int k) => _lightPos[k];

    /// <summary>Whether a point light of this frame reaches a sphere at <paramref name="centre"/>.</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        for (int k = 0; k < _lights; k++)
        {
            float reach = _lightRange[k] + radius;
            if (Vector3.DistanceSquared(centre, _lightPos[k]) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>
    /// The lights among <paramref name="from"/> (every light when <paramref name="all"/>) that reach a sphere, written
    /// to <paramref name="into"/>; returns how many.
    /// </summary>
    public int Reaching(Vector3 centre, float radius, ReadOnlySpan<byte> from, bool all, Span<byte> into)
    {
        int n = 0, count = all ? _lights : from.Length;
        for (int i = 0; i < count; i++)
        {
            int k = all ? i : from[i];
            float reach = _lightRange[k] + radius;
            if (Vector3.DistanceSquared(centre, _lightPos[k]) < reach * reach) into[n++] = (byte)k;
        }
        return n;
    }

    /// <summary>The fog's start and end (metres): the fog hides part of a difference in colour.</summary>
    public Vector2 FogRange { get; set; } = new(1e5f, 2e5f);

    /// <summary>
    /// How far a colour at <paramref name="distance"/> from the eye may be off before fog: <see cref="Tolerance"/>
    /// once the fog has mixed in (at least a tenth of the colour still shows).
    /// </summary>
    public float ToleranceAt(float distance)
    {
        float f = Math.Clamp((distance - FogRange.X) / MathF.Max(FogRange.Y - FogRange.X, 1e-3f), 0f, 1f);
        f = f * f * (3f - 2f * f);
        return Tolerance / MathF.Max(1f - f, 0.1f);
    }

    public Vector3 SunDir { get; set; } = Vector3.UnitY;
    public Vector3 SunColor { get; set; } = Vector3.One;
    public Vector3 AmbientSky { get; set; }
    public Vector3 AmbientGround { get; set; }
    public Vector3 Reflect { get; set; }
    public float Wetness { get; set; }
    public float Specular { get; set; }

    /// <summary>What is the same all over a face: its colour wet or dry, the sky and sun on it.</summary>
    public readonly record struct FaceShade(Vector3 Albedo, Vector3 Diffuse, bool Sunlit, float Shine, float SpecK, float Wet);

    public FaceShade ForFace(Vector3 n, Vector3 albedo)
    {
        float wet = Wetness * Math.Clamp(n.Y * 2.5f - 1.5f, 0f, 1f);
        var diffuse = Vector3.Lerp(AmbientGround, AmbientSky, n.Y * 0.5f + 0.5f);
        float ndl = Vector3.Dot(n, SunDir);
        if (ndl > 0f) diffuse += SunColor * ndl;
        return new FaceShade(albedo * (1f - 0.4f * wet), diffuse, ndl > 0f, 20f + 120f * wet, Specular + wet * 2.2f, wet);
    }

    /// <summary>
    /// The colour at point <paramref name="p"/> of a face seen from <paramref name="eye"/>, before
    /// fog, with the point lights listed in <paramref name="lights"/>: what the per-pixel shader gives there.
    /// </summary>
    public Vector3 AtVertex(in FaceShade s, Vector3 n, Vector3 albedo, float emissive, Vector3 p, Vector3 eye, ReadOnlySpan<byte> lights)
    {
        var toEye = eye - p;
        float len = toEye.Length();
        var v = len > 1e-4f ? toEye / len : Vector3.UnitY;
        var diffuse = s.Diffuse;
        var sheen = Vector3.Zero;
        if (s.Sunlit)
        {
            var h = SunDir + v;
            float hl = h.Length();
            float x = hl > 1e-6f ? MathF.Max(Vector3.Dot(n, h) / hl, 0f) : 0f;
            sheen = SunColor * (Highlight(x, s.Shine) * s.SpecK);
        }
        bool glossy = s.SpecK > 0.3f;
        for (int i = 0; i < lights.Length; i++)
        {
            int k = lights[i];
            var d = _lightPos[k] - p;
            float d2 = d.LengthSquared();
            float r2 = _lightRange[k] * _lightRange[k];
            if (d2 >= r2) continue;
            float att = 1f - d2 / r2;
            att *= att;
            var l = d / MathF.Sqrt(MathF.Max(d2, 1e-6f));
            diffuse += _lightColor[k] * (MathF.Max(Vector3.Dot(n, l), 0f) * att);
            if (glossy)
            {
                var h = l + v;
                float hl = h.Length();
                float x = hl > 1e-6f ? MathF.Max(Vector3.Dot(n, h) / hl, 0f) : 0f;
                sheen += _lightColor[k] * (Highlight(x, s.Shine) * s.SpecK * att);
            }
        }
        var col = s.Albedo * diffuse + sheen;
        col = new Vector3(RollOff(col.X), RollOff(col.Y), RollOff(col.Z));
        if (s.Wet > 0f)
        {
            float f = 1f - MathF.Max(Vector3.Dot(n, v), 0f);
            f *= f;
            col += Reflect * (f * f * s.Wet * 0.6f);
        }
        return Vector3.Lerp(col, albedo * 1.15f, emissive);
    }

    /// <summary>
    /// Where on the plane through <paramref name="onPlane"/> (normal <paramref name="n"/>) the
    /// highlight of light <paramref name="k"/> (or the sun, -1) peaks for this eye: the mirror point.
    /// False when the light is behind the plane.
    /// </summary>
    public bool Mirror(int k, Vector3 n, Vector3 onPlane, Vector3 eye, out Vector3 point)
    {
        float he = Vector3.Dot(n, eye - onPlane);
        point = default;
        if (he <= 0f) return false;
        if (k < 0)
        {
            float ns = Vector3.Dot(n, SunDir);
            if (ns <= 1e-4f) return false;
            // The ray from the eye that the plane turns into the sun.
            var r = 2f * ns * n - SunDir;
            point = eye - r * (he / ns);
            return true;
        }
        float hl = Vector3.Dot(n, _lightPos[k] - onPlane);
        if (hl <= 0f) return false;
        var image = _lightPos[k] - 2f * hl * n;
        point = eye + (image - eye) * (he / (he + hl));
        return true;
    }

    /// <summary>Schlick's stand-in for pow(x, k), as in the shader.</summary>
    public static float Highlight(float x, float k) => x / (k - k * x + x);

    /// <summary>Highlights roll off gently above 0.8 instead of clipping to white, as in the shader.</summary>
    public static float RollOff(float c) => c < 0.8f ? c : 0.8f + 0.2f * (1f - MathF.Exp(-(c - 0.8f) * 2.5f));
}
