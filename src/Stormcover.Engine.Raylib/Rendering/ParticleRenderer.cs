/*
 * Draws the particle pool as quads in four passes, one walk over the pool for each. Puffs and then
 * drops are alpha blended, after which glows and then streaks with beams are added on top. Puffs
 * and glows go through Billboard with the soft texture, the thin looks through Line without one.
 * Both helpers only emit a colour and four vertices, so they depend on the texture, blend mode and
 * Begin/End pair that the caller has open. Within a pass, quads come out in pool order.
 */
using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using EColor = Stormcover.Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>Draws the particle system's pool through rlgl's batch: soft puffs, then additive light.</summary>
internal sealed class ParticleRenderer(Texture2D soft)
{
    public void Draw(ParticleSystem system, Vector3 camPos, Matrix4x4 view, SceneLighting l, float fogStart, float fogEnd)
    {
        var items = system.Particles;
        // Leaves before any blend mode or texture is touched, so an empty pool changes no GL
        // state.
        if (items.Length == 0) return;
        // With System.Numerics' row vectors, the first two columns of a view matrix are the
        // camera's right and up axes in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        var fogColor = SceneRenderer.V3(l.fogColor);

        // Smoke, dust, blood and rain blend over the scene and take on the fog.
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: false, textured: true);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            if (p.look != ParticleLook.Puff) continue;
            float fog = SceneRenderer.Fog(Vector3.Distance(p.position, camPos), fogStart, fogEnd);
            var c = p.CurrentColor;
            var rgb = Vector3.Lerp(new Vector3(c.r, c.g, c.b), fogColor, fog);
            // At fog 1 a puff has the full fog colour but keeps half its alpha, so it still veils
            // what lies behind it.
            Billboard(p.position, right, up, p.CurrentSize * 0.5f, new EColor(rgb.X, rgb.Y, rgb.Z), c.a * (1f - fog * 0.5f));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: false, textured: false);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            if (p.look != ParticleLook.Drop) continue;
            var c = p.CurrentColor;
            float fog = SceneRenderer.Fog(Vector3.Distance(p.position, camPos), fogStart, fogEnd);
            // The ribbon trails behind the motion: velocity (0, -10, 0) with stretch 0.05 puts its
            // tail 0.5 above the drop.
            Line(p.position, p.position - p.velocity * p.stretch, camPos, p.CurrentSize, c, c.a * (1f - fog));
        }
        Rlgl.End();
        RL.EndBlendMode();

        // Flashes, fire, sparks and tracers add light.
        RL.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: true, textured: true);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            if (p.look != ParticleLook.Glow) continue;
            var c = p.CurrentColor;
            float fog = SceneRenderer.Fog(Vector3.Distance(p.position, camPos), fogStart, fogEnd);
            // Fog only dims a glow, to 30% at fog 1; mixing in the fog colour would add that
            // colour as light.
            Billboard(p.position, right, up, p.CurrentSize * 0.5f, c, c.a * (1f - fog * 0.7f));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: true, textured: false);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            var c = p.CurrentColor;
            // Streaks and beams share this pass and skip fog; a beam has a stored end point
            // instead of a velocity tail.
            if (p.look == ParticleLook.Streak)
                Line(p.position, p.position - p.velocity * p.stretch, camPos, p.CurrentSize, c, c.a);
            else if (p.look == ParticleLook.Beam)
                Line(p.position, p.end, camPos, p.CurrentSize, c, c.a);
        }
        Rlgl.End();
        RL.EndBlendMode();
    }

    /// <summary>A camera-facing quad; call between Begin(Quads) and End with a texture set.</summary>
    public static void Billboard(Vector3 p, Vector3 right, Vector3 up, float half, EColor c, float alpha)
    {
        if (alpha <= 0.004f || half <= 0f) return;
        // Clamped before the cast because a byte would wrap: alpha 1.2 gives 306, which would come
        // out as 50.
        FxQuads.Color(c.R8, c.G8, c.B8, (byte)Math.Clamp(alpha * 255f, 0f, 255f));
        var r = right * half;
        var u = up * half;
        var a = p - r - u;
        var b = p + r - u;
        var d = p + r + u;
        var e = p - r + u;
        FxQuads.Vertex(0, 1, a.X, a.Y, a.Z);
        FxQuads.Vertex(1, 1, b.X, b.Y, b.Z);
        FxQuads.Vertex(1, 0, d.X, d.Y, d.Z);
        FxQuads.Vertex(0, 0, e.X, e.Y, e.Z);
    }

    /// <summary>A flat ribbon from a to b that turns to face the camera.</summary>
    private static void Line(Vector3 a, Vector3 b, Vector3 camPos, float width, EColor c, float alpha)
    {
        if (alpha <= 0.004f) return;
        var along = b - a;
        var toCam = camPos - a;
        // Perpendicular to both the ribbon and the line to the camera, so the width shows face on.
        var side = Vector3.Cross(along, toCam);
        float len = side.Length();
        // The cross product vanishes when both ends coincide or the camera lies on the ribbon's
        // line; dividing by it would give NaN corners.
        if (len < 1e-6f) return;
        // Normalises and scales to half the width in one go: width 0.2 and len 4 give a factor of
        // 0.025, so side becomes 0.1 long.
        side *= width * 0.5f / len;
        FxQuads.Color(c.R8, c.G8, c.B8, (byte)Math.Clamp(alpha * 255f, 0f, 255f));
        FxQuads.Vertex(0, 0, a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        FxQuads.Vertex(0, 1, a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        FxQuads.Vertex(1, 1, b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        FxQuads.Vertex(1, 0, b.X - side.X, b.Y - side.Y, b.Z - side.Z);
    }
}
