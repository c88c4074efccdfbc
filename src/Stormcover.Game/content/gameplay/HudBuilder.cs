using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.overlays;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>The in-game HUD's objects, for the scene builder to hand to the components that drive them.</summary>
internal sealed class HudObjects
{
    public required Canvas canvas;
    public required GameObject gameplayUI;
    public required GameObject enemyCounter;
    public required GameObject targetText;
    public required GameObject[] enemyPellets;
    public required Text enemyCount;
    public required GameObject scope;
    public required Button pauseButton;
    public required GameObject timer;
    public required Text timerText;
    public required GameObject sniperText;
    public required Text levelDescription;
    public required GameObject headShotPanel;
    public required GameObject[] headshotPellets;
    public required Text headshotCount;
}

/// <summary>
/// The HUD of a gameplay scene at the 1280x720 reference: the enemy counter at the top, the
/// headshot counter or the timer under it, the mission line top left, the pause button top
/// right, the sniper hint over the crosshair and the scope view under everything.
/// </summary>
internal static class HudBuilder
{
    public const int Pellets = 10;
    private static readonly Vector2 PelletSize = new(14f, 28f);
    private const float PelletGap = 6f;

    public static HudObjects Build(Transform? parent)
    {
        var canvas = UiBuilder.Canvas("GameplayUI", 10, parent);
        var root = canvas.transform;
        root.gameObject.SetActive(false);

        // The scope view first, so every counter draws over it.
        var scope = Overlays.Scope(root, "Scope").gameObject;
        scope.SetActive(false);

        // Enemy counter: label, a row of ten pellets, the number left.
        var counter = UiBuilder.Panel(root, "EnemyCounter", UiPlace.At(UiAnchor.Top, 0, -14, 440, 66));
        var target = UiBuilder.Text(counter.transform, "TargetText", UiPlace.At(UiAnchor.Left, 20, 0, 110, 40), "TARGETS", 20,
            TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent).gameObject;
        float rowW = Pellets * PelletSize.X + (Pellets - 1) * PelletGap;
        var pellets = UiBuilder.Row(counter.transform, "Pellet", UiPlace.At(UiAnchor.Left, 134, 0, rowW, PelletSize.Y), Pellets, "pellet", PelletSize, PelletGap, Palette.Ui.accent);
        counter.raycastTarget = false;
        var count = UiBuilder.Text(counter.transform, "Count", UiPlace.At(UiAnchor.Right, -18, 0, 60, 50), "0", 36, TextAnchor.MiddleRight, bold: true);
        count.effect = TextEffect.Shadow;

        // Headshot counter, shown on headshot levels in the slot under the enemy counter.
        var hsPanel = UiBuilder.Panel(root, "HeadShotPanel", UiPlace.At(UiAnchor.Top, 0, -88, 440, 56));
        var hsIcon = UiBuilder.Image(hsPanel.transform, "Icon", UiPlace.At(UiAnchor.Left, 16, 0, 34, 34), "headshot", Palette.Ui.bad);
        hsIcon.raycastTarget = false;
        UiBuilder.Text(hsPanel.transform, "Label", UiPlace.At(UiAnchor.Left, 56, 0, 110, 34), "HEADSHOTS", 17, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
        var hsPellets = UiBuilder.Row(hsPanel.transform, "Headshot", UiPlace.At(UiAnchor.Left, 168, 0, Pellets * 20f + (Pellets - 1) * 3f, 20f), Pellets, "skull",
            new Vector2(20f, 20f), 3f, Color.white);
        var hsCount = UiBuilder.Text(hsPanel.transform, "Count", UiPlace.At(UiAnchor.Right, -18, 0, 50, 44), "0", 30, TextAnchor.MiddleRight, bold: true);
        hsCount.effect = TextEffect.Shadow;
        hsPanel.raycastTarget = false;
        hsPanel.gameObject.SetActive(false);

        // Countdown of timed levels, in the same slot.
        var timer = UiBuilder.Panel(root, "Timer", UiPlace.At(UiAnchor.Top, 0, -88, 190, 56));
        var clock = UiBuilder.Image(timer.transform, "Icon", UiPlace.At(UiAnchor.Left, 16, 0, 32, 32), "timer", Palette.Ui.accent);
        clock.raycastTarget = false;
        var timerText = UiBuilder.Text(timer.transform, "TimerText", UiPlace.Fill(52, 0, 14, 0), "00:00", 32, TextAnchor.MiddleCenter, bold: true);
        timerText.effect = TextEffect.Shadow;
        timer.raycastTarget = false;
        timer.gameObject.SetActive(false);

        // The mission line, top left.
        var mission = UiBuilder.Panel(root, "Mission", UiPlace.At(UiAnchor.TopLeft, 14, -14, 330, 92), Palette.Ui.panel.WithAlpha(0.7f));
        UiBuilder.Text(mission.transform, "Heading", UiPlace.At(UiAnchor.TopLeft, 16, -8, 200, 22), "MISSION", 15, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        var description = UiBuilder.Text(mission.transform, "LevelDescription", UiPlace.Fill(16, 8, 14, 30), "", 15, TextAnchor.UpperLeft, color: Palette.Ui.text);
        mission.raycastTarget = false;
        description.bestFit = true;
        description.minFontSize = 11;

        var pause = UiBuilder.IconButton(root, "PauseButton", UiPlace.At(UiAnchor.TopRight, -18, -16, 62, 62), "pause");

        // The sniper hint sits above the crosshair, where the eye already is.
        var sniper = UiBuilder.Panel(root, "SniperText", UiPlace.Center(520, 52, 0, 150), Palette.Ui.panel.WithAlpha(0.78f));
        var sniperLabel = UiBuilder.Text(sniper.transform, "Text", UiPlace.Fill(12, 0, 12, 0), "THIS MISSION CALLS FOR A SNIPER RIFLE", 20, bold: true, color: Palette.Ui.accent);
        sniperLabel.effect = TextEffect.Shadow;
        sniper.raycastTarget = false;
        sniper.gameObject.SetActive(false);

        return new HudObjects
        {
            canvas = canvas,
            gameplayUI = root.gameObject,
            enemyCounter = counter.gameObject,
            targetText = target,
            enemyPellets = pellets,
            enemyCount = count,
            scope = scope,
            pauseButton = pause,
            timer = timer.gameObject,
            timerText = timerText,
            sniperText = sniper.gameObject,
            levelDescription = description,
            headShotPanel = hsPanel.gameObject,
            headshotPellets = hsPellets,
            headshotCount = hsCount,
        };
    }
}
