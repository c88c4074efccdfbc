using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using static Stormcover.Engine.UI.Shapes;

namespace Stormcover.Game.content.overlays;

/// <summary>
/// The screen overlays of the game: the red edge that flashes when the player is hurt and the
/// sniper scope's lens. Their pictures are added to the sprite library at launch.
/// </summary>
public static class Overlays
{
    public const string VignetteSprite = "vignette";
    public const string ScopeSprite = "scope";

    /// <summary>The animator state that flashes the hurt edge.</summary>
    public const string DamageState = "damage";

    public static void Register()
    {
        SpriteLibrary.Add(SpriteLibrary.Painted(VignetteSprite, 256, Vignette));
        SpriteLibrary.Add(SpriteLibrary.Painted(ScopeSprite, 1024, Scope));
    }

    /// <summary>The red hurt edge over the whole parent, with the animator that drives it.</summary>
    public static FlashOverlay DamageVignette(Transform parent, string name = "DamageVignette")
    {
        var v = UiBuilder.FlashOverlay(parent, name, VignetteSprite);
        v.stateName = DamageState;
        v.maxAlpha = 0.85f;
        v.holdSeconds = 0.1f;
        v.durationSeconds = 0.6f;
        return v;
    }

    /// <summary>The sniper scope view over the whole parent: the round lens, black around it.</summary>
    public static CenteredOverlay Scope(Transform parent, string name = "Scope")
    {
        var s = UiBuilder.CenteredOverlay(parent, name, ScopeSprite);
        s.surround = Color.black;
        return s;
    }

    private static void Vignette(SpritePainter p)
    {
        // Red edges fading to clear in the middle; the image stretches it over the screen.
        p.Shade(q =>
        {
            var d = (q - new Vector2(0.5f, 0.5f)) * 2f;
            float r = d.Length();
            float a = MathF.Pow(Mathf.SmoothStep((r - 0.62f) / 0.8f), 1.5f);
            return new Color(0.78f, 0.02f, 0.02f, a);
        });
    }

    private static void Scope(SpritePainter p)
    {
        var black = Color.black;
        // The surround, then the darkening at the lens edge, then the duplex reticle.
        p.Fill(Subtract(Box(0.5f, 0.5f, 0.6f, 0.6f), Circle(0.5f, 0.5f, 0.48f)), black);
        p.Shade(q =>
        {
            float r = Vector2.Distance(q, new Vector2(0.5f, 0.5f));
            return new Color(0f, 0f, 0f, r > 0.48f ? 0f : 0.8f * Mathf.SmoothStep((r - 0.36f) / 0.12f));
        });
        var thick = Union(
            Segment(0.02f, 0.5f, 0.3f, 0.5f, 0.008f), Segment(0.7f, 0.5f, 0.98f, 0.5f, 0.008f),
            Segment(0.5f, 0.7f, 0.5f, 0.98f, 0.008f), Segment(0.5f, 0.02f, 0.5f, 0.3f, 0.008f));
        var thin = Union(Box(0.5f, 0.5f, 0.2f, 0.0016f), Box(0.5f, 0.5f, 0.0016f, 0.2f));
        var dots = new Sdf[12];
        for (int i = 0; i < 3; i++)
        {
            float off = 0.05f * (i + 1);
            dots[i * 4] = Circle(0.5f + off, 0.5f, 0.0045f);
            dots[i * 4 + 1] = Circle(0.5f - off, 0.5f, 0.0045f);
            dots[i * 4 + 2] = Circle(0.5f, 0.5f + off, 0.0045f);
            dots[i * 4 + 3] = Circle(0.5f, 0.5f - off, 0.0045f);
        }
        p.Fill(Intersect(Union(thick, thin, Union(dots)), Circle(0.5f, 0.5f, 0.48f)), black);
    }
}
