using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using static Stormcover.Engine.UI.Shapes;

namespace Stormcover.Game.content.sprites;

/// <summary>The fight HUD's own pictures: the health cross, the round, the damage arc and the low-health edge.</summary>
public static class HudSprites
{
    public const string Health = "hud_health";
    public const string Round = "hud_round";
    public const string DamageArc = "hud_damage_arc";
    public const string LowHealthEdge = "hud_low_health";

    private static readonly Color White = Color.white;

    public static void Register()
    {
        SpriteLibrary.Add(SpriteLibrary.Painted(Health, 128, p => p.Fill(Union(Box(0.5f, 0.5f, 0.14f, 0.38f, 0.05f), Box(0.5f, 0.5f, 0.38f, 0.14f, 0.05f)), White)));
        SpriteLibrary.Add(SpriteLibrary.Painted(Round, 128, RoundPicture));
        // Wide and short: an arc of the ring around the crosshair with a point towards the shooter.
        SpriteLibrary.Add(SpriteLibrary.Painted(DamageArc, 256, 128, ArcPicture));
        SpriteLibrary.Add(SpriteLibrary.Painted(LowHealthEdge, 256, LowHealthPicture));
    }

    private static void RoundPicture(SpritePainter p)
    {
        // A cartridge standing up: the bullet, the case and its rim.
        p.Fill(Union(
            Segment(0.5f, 0.2f, 0.5f, 0.36f, 0.13f),
            Box(0.5f, 0.6f, 0.15f, 0.26f, 0.02f),
            Box(0.5f, 0.88f, 0.18f, 0.04f, 0.01f)), White);
        p.Cut(Box(0.5f, 0.39f, 0.16f, 0.012f));
    }

    private static void ArcPicture(SpritePainter p)
    {
        // The picture is twice as wide as high: units run 0..2 across and 0..1 down.
        var arc = Arc(1f, 2.2f, 1.9f, 0.09f, 250f, 290f);
        var point = Polygon(0.02f, new(0.86f, 0.3f), new(1.14f, 0.3f), new(1f, 0.06f));
        p.Fill(q => Union(arc, point)(q) - 0.04f, new Color(0f, 0f, 0f, 0.45f));
        p.Fill(Union(arc, point), White);
    }

    private static void LowHealthPicture(SpritePainter p)
    {
        // A thick dark-red edge, heavier than the hurt flash, with the middle clear.
        p.Shade(q =>
        {
            var d = (q - new Vector2(0.5f, 0.5f)) * 2f;
            float r = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) * 0.55f + d.Length() * 0.45f;
            float a = Mathf.SmoothStep((r - 0.55f) / 0.5f);
            return new Color(0.55f, 0f, 0f, a);
        });
    }
}
