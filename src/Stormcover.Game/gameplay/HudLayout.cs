using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Keeps the HUD's panels apart at every window size and out from under the touch controls. The
/// top row (mission, enemy counter, pause) is fixed unless the canvas is too narrow for it, when
/// the mission panel drops under the counters. Health and ammunition sit in the bottom corners;
/// while the touch controls are shown, those corners are theirs, so both panels stack above the
/// look stick instead.
/// </summary>
public sealed class HudLayout : Component
{
    public Canvas? canvas;
    public RectTransform? mission;
    public RectTransform? health;
    public RectTransform? ammo;
    public RectTransform? sniperHint;

    // The fixed top row, in canvas units; the builder places the panels from these too.
    public const float Margin = 14f;
    public const float Gap = 12f;
    public static readonly Vector2 MissionSize = new(316f, 92f);
    public static readonly Vector2 CounterSize = new(380f, 66f);
    public const float SecondRowTop = 88f;
    public const float SecondRowHeight = 56f;
    public static readonly Vector2 HealthSize = new(300f, 62f);
    public static readonly Vector2 AmmoSize = new(250f, 84f);
    public static readonly Vector2 SniperHintSize = new(520f, 52f);

    /// <summary>How far above the crosshair the sniper hint sits when there is room under the counters.</summary>
    public const float SniperHintRise = 120f;

    /// <summary>Right edge and top of the touch look stick, measured from the bottom-left corner, plus a gap.</summary>
    public static readonly Vector2 TouchStickClear = new(320f + Gap, 310f + Gap);

    private Vector2 _laidOutFor = new(-1f, -1f);
    private bool _laidOutTouch;

    /// <summary>Where each panel goes on a canvas of this size.</summary>
    public static (UiPlace mission, UiPlace health, UiPlace ammo) Arrange(Vector2 canvasSize, bool touchShown)
    {
        float counterLeft = canvasSize.X * 0.5f - CounterSize.X * 0.5f;
        bool missionFitsBeside = Margin + MissionSize.X + Gap <= counterLeft;
        var mission = missionFitsBeside
            ? UiPlace.At(UiAnchor.TopLeft, Margin, -Margin, MissionSize.X, MissionSize.Y)
            : UiPlace.At(UiAnchor.TopLeft, Margin, -(SecondRowTop + SecondRowHeight + Gap), MissionSize.X, MissionSize.Y);
        if (!touchShown)
            return (mission,
                UiPlace.At(UiAnchor.BottomLeft, Margin + 6f, Margin + 6f, HealthSize.X, HealthSize.Y),
                UiPlace.At(UiAnchor.BottomRight, -(Margin + 6f), Margin + 6f, AmmoSize.X, AmmoSize.Y));
        float y = TouchStickClear.Y;
        return (mission,
            UiPlace.At(UiAnchor.BottomLeft, Margin + 6f, y, HealthSize.X, HealthSize.Y),
            UiPlace.At(UiAnchor.BottomLeft, Margin + 6f, y + HealthSize.Y + Gap * 0.5f, AmmoSize.X, AmmoSize.Y));
    }

    protected override void LateUpdate()
    {
        if (!canvas.IsAlive()) return;
        var size = canvas.size;
        bool touch = TouchControlsVisibility.visible;
        if (size == _laidOutFor && touch == _laidOutTouch) return;
        _laidOutFor = size;
        _laidOutTouch = touch;
        Apply(size, touch);
    }

    /// <summary>Lays the panels out now (a test or the first frame).</summary>
    public void Apply(Vector2 canvasSize, bool touchShown)
    {
        var (m, h, a) = Arrange(canvasSize, touchShown);
        if (mission.IsAlive()) m.ApplyTo(mission);
        if (health.IsAlive()) h.ApplyTo(health);
        if (ammo.IsAlive()) a.ApplyTo(ammo);
        if (sniperHint.IsAlive()) SniperHint(canvasSize).ApplyTo(sniperHint);
    }

    /// <summary>Above the crosshair, where the eye already is, but never up into the counters of a short canvas.</summary>
    public static UiPlace SniperHint(Vector2 canvasSize)
    {
        float underCounters = canvasSize.Y * 0.5f - (SecondRowTop + SecondRowHeight + Gap) - SniperHintSize.Y * 0.5f;
        return UiPlace.Center(SniperHintSize.X, SniperHintSize.Y, 0f, MathF.Min(SniperHintRise, underCounters));
    }
}
