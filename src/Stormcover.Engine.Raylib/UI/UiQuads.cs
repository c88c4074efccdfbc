using System.Numerics;
using Raylib_cs;
using Stormcover.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>Every UI pixel is a quad: a slice of a texture or a plain fill. One place draws them (and can record them).</summary>
internal sealed class UiQuads
{
    /// <summary>While set, each quad is also written to this frame's dump.</summary>
    public SceneDump? Recording { get; set; }

    public void Draw(Texture2D tex, Rectangle src, Rectangle dst, Raylib_cs.Color tint)
    {
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        Recording?.Quad(tex, src, dst, tint);
    }

    public void Fill(Rectangle dst, Raylib_cs.Color tint)
    {
        RL.DrawRectangleRec(dst, tint);
        Recording?.Quad(null, new Rectangle(0, 0, 1, 1), dst, tint);
    }
}
