using System.Numerics;
using Raylib_cs;
using Stormcover.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// Every UI pixel is a quad: a slice of a texture or a plain fill. One place draws them (and can
/// record them), and counts how often the texture changes: each change ends the GL batch.
/// </summary>
internal sealed class UiQuads
{
    private uint _current;
    private long _frames;
    private long _batches;
    private long _quads;
    private long _switches;

    /// <summary>While set, each quad is also written to this frame's dump.</summary>
    public SceneDump? Recording { get; set; }

    /// <summary>Where plain fills take their white from; none draws them as shapes.</summary>
    public UiAtlas? Atlas { get; set; }

    /// <summary>Starts a frame's count; the first quad opens the first batch.</summary>
    public void BeginFrame()
    {
        _current = 0;
        _frames++;
    }

    public void Draw(Texture2D tex, Rectangle src, Rectangle dst, Raylib_cs.Color tint)
    {
        Count(tex.Id);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        Recording?.Quad(tex, src, dst, tint);
    }

    public void Fill(Rectangle dst, Raylib_cs.Color tint)
    {
        if (Atlas is { ready: true } atlas && atlas.TryGetWhite(out var white))
        {
            Draw(atlas.texture, white, dst, tint);
            return;
        }
        Count(RL.GetShapesTexture().Id);
        RL.DrawRectangleRec(dst, tint);
        Recording?.Quad(null, new Rectangle(0, 0, 1, 1), dst, tint);
    }

    private void Count(uint texture)
    {
        _quads++;
        if (texture == _current) return;
        if (_current != 0) _switches++;
        _current = texture;
        _batches++;
    }

    /// <summary>Quads and texture batches per frame since launch, and texture changes within a frame.</summary>
    public (double Quads, double Batches, double Switches) PerFrame()
    {
        if (_frames == 0) return (0, 0, 0);
        double n = _frames;
        return (_quads / n, _batches / n, _switches / n);
    }
}
