using System.Numerics;
using Raylib_cs;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// The effect quads (blob shadows, lamp halos, particles) go to rlgl through here, so a scene
/// dump can hold them too: the reference program draws the same blended quads.
/// </summary>
internal static class FxQuads
{
    private static int _group;
    private static uint _color = 0xFFFFFFFFu;

    /// <summary>While set, every quad corner is also written to this dump.</summary>
    internal static SceneDump? Recording { get; set; }

    /// <summary>Starts a run of quads drawn additively or alpha-blended, with the soft texture or none.</summary>
    public static void Group(bool additive, bool textured) => _group = (additive ? 2 : 0) | (textured ? 1 : 0);

    public static void Color(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        _color = r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    public static void Vertex(float u, float v, float x, float y, float z)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
        Recording?.FxVertex(_group, u, v, new Vector3(x, y, z), _color);
    }
}
