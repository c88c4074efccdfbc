using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.overlays;
using Stormcover.Game.content.palette;
using Stormcover.Game.content.sprites;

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
    public required GameObject missionPanel;
    public required Text levelDescription;
    public required GameObject headShotPanel;
    public required GameObject[] headshotPellets;
    public required Text headshotCount;
    public required GameObject healthPanel;
    public required Image healthFill;
    public required Text healthText;
    public required Image healthIcon;
    public required GameObject ammoPanel;
    public required Text magazineText;
    public required Text reserveText;
    public required Text weaponName;
    public required GameObject ammoPrompt;
    public required Text ammoPromptText;
    public required Image lowHealthEdge;
    public required Image[] damageArcs;
    public required HudLayout layout;

    /// <summary>The panels that must never overlap, by name; the scope, edges and arcs cover the view on purpose.</summary>
    public IEnumerable<GameObject> panels =>
        [missionPanel, enemyCounter, headShotPanel, timer, pauseButton.gameObject, sniperText, healthPanel, ammoPanel, ammoPrompt];
}

/// <summary>
/// The HUD of a gameplay scene at the 1280x720 reference: the mission line top left (it fades
/// after a few seconds), the enemy counter at the top with the headshot counter or the timer
/// under it, the pause button top right, health bottom left, ammunition bottom right, the
/// sniper hint and the reload prompt about the crosshair, damage arcs around it, and the
/// low-health edge over the view. The scope view has a canvas of its own under everything, so
/// the crosshair's hit markers and the hurt edges show through it.
/// </summary>
internal static class HudBuilder
{
    public const int Pellets = 10;
    public const int ScopeSortingOrder = 3;
    public const int DamageArcs = 4;
    private static readonly Vector2 PelletSize = new(14f, 28f);
    private const float PelletGap = 6f;

    public static HudObjects Build(Transform? parent)
    {
        var canvas = UiBuilder.Canvas("GameplayUI", 10, parent);
        var root = canvas.transform;
        root.gameObject.SetActive(false);

        var scopeCanvas = UiBuilder.Canvas("ScopeCanvas", ScopeSortingOrder, parent);
        var scope = Overlays.Scope(scopeCanvas.transform, "Scope").gameObject;
        scope.SetActive(false);

        // The low-health edge first, so every panel draws over it.
        var edge = UiBuilder.Image(root, "LowHealthEdge", UiPlace.Fill(), HudSprites.LowHealthEdge, new Color(1f, 1f, 1f, 0f));
        edge.raycastTarget = false;
        edge.gameObject.SetActive(false);

        var (counter, target, pellets, count) = EnemyCounter(root);
        var (hsPanel, hsPellets, hsCount) = HeadshotPanel(root);
        var (timer, timerText) = Timer(root);
        var (mission, description) = Mission(root);
        var pause = UiBuilder.IconButton(root, "PauseButton", UiPlace.At(UiAnchor.TopRight, -18, -16, 62, 62), "pause");
        var sniper = SniperHint(root);
        var (health, fill, healthText, healthIcon) = Health(root);
        var (ammo, magazine, reserve, weapon) = Ammo(root);
        var (prompt, promptText) = Prompt(root);
        // The damage arcs last: where the ring crosses a panel (the headshot row above the
        // crosshair, the sniper hint), the arc must still show where the shot came from.
        var arcs = DamageArcImages(root);

        var layout = root.gameObject.AddComponent<HudLayout>();
        layout.canvas = canvas;
        layout.mission = mission.rectTransform;
        layout.health = health.rectTransform;
        layout.ammo = ammo.rectTransform;
        layout.sniperHint = sniper.rectTransform;
        layout.Apply(new Vector2(1280f, 720f), touchShown: false);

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
            missionPanel = mission.gameObject,
            levelDescription = description,
            headShotPanel = hsPanel.gameObject,
            headshotPellets = hsPellets,
            headshotCount = hsCount,
            healthPanel = health.gameObject,
            healthFill = fill,
            healthText = healthText,
            healthIcon = healthIcon,
            ammoPanel = ammo.gameObject,
            magazineText = magazine,
            reserveText = reserve,
            weaponName = weapon,
            ammoPrompt = prompt.gameObject,
            ammoPromptText = promptText,
            lowHealthEdge = edge,
            damageArcs = arcs,
            layout = layout,
        };
    }

    /// <summary>Enemy counter: label, a row of ten pellets, the number left.</summary>
    private static (Image, GameObject, GameObject[], Text) EnemyCounter(Transform root)
    {
        var size = HudLayout.CounterSize;
        var counter = UiBuilder.Panel(root, "EnemyCounter", UiPlace.At(UiAnchor.Top, 0, -HudLayout.Margin, size.X, size.Y));
        counter.raycastTarget = false;
        var target = UiBuilder.Text(counter.transform, "TargetText", UiPlace.At(UiAnchor.Left, 16, 0, 96, 40), "TARGETS", 19,
            TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent).gameObject;
        float rowW = Pellets * PelletSize.X + (Pellets - 1) * PelletGap;
        var pellets = UiBuilder.Row(counter.transform, "Pellet", UiPlace.At(UiAnchor.Left, 114, 0, rowW, PelletSize.Y), Pellets, "pellet", PelletSize, PelletGap, Palette.Ui.accent);
        var count = UiBuilder.Text(counter.transform, "Count", UiPlace.At(UiAnchor.Right, -14, 0, 50, 50), "0", 36, TextAnchor.MiddleRight, bold: true);
        count.effect = TextEffect.Shadow;
        return (counter, target, pellets, count);
    }

    /// <summary>Headshot counter, shown on headshot levels in the slot under the enemy counter.</summary>
    private static (Image, GameObject[], Text) HeadshotPanel(Transform root)
    {
        var hsPanel = UiBuilder.Panel(root, "HeadShotPanel", UiPlace.At(UiAnchor.Top, 0, -HudLayout.SecondRowTop, HudLayout.CounterSize.X, HudLayout.SecondRowHeight));
        var hsIcon = UiBuilder.Image(hsPanel.transform, "Icon", UiPlace.At(UiAnchor.Left, 14, 0, 30, 30), "headshot", Palette.Ui.bad);
        hsIcon.raycastTarget = false;
        UiBuilder.Text(hsPanel.transform, "Label", UiPlace.At(UiAnchor.Left, 48, 0, 100, 30), "HEADSHOTS", 15, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
        var hsPellets = UiBuilder.Row(hsPanel.transform, "Headshot", UiPlace.At(UiAnchor.Left, 150, 0, Pellets * 16f + (Pellets - 1) * 2f, 16f), Pellets, "skull",
            new Vector2(16f, 16f), 2f, Color.white);
        var hsCount = UiBuilder.Text(hsPanel.transform, "Count", UiPlace.At(UiAnchor.Right, -14, 0, 40, 44), "0", 30, TextAnchor.MiddleRight, bold: true);
        hsCount.effect = TextEffect.Shadow;
        hsPanel.raycastTarget = false;
        hsPanel.gameObject.SetActive(false);
        return (hsPanel, hsPellets, hsCount);
    }

    /// <summary>Countdown of timed levels, in the slot under the enemy counter.</summary>
    private static (Image, Text) Timer(Transform root)
    {
        var timer = UiBuilder.Panel(root, "Timer", UiPlace.At(UiAnchor.Top, 0, -HudLayout.SecondRowTop, 190, HudLayout.SecondRowHeight));
        var clock = UiBuilder.Image(timer.transform, "Icon", UiPlace.At(UiAnchor.Left, 16, 0, 32, 32), "timer", Palette.Ui.accent);
        clock.raycastTarget = false;
        var timerText = UiBuilder.Text(timer.transform, "TimerText", UiPlace.Fill(52, 0, 14, 0), "00:00", 32, TextAnchor.MiddleCenter, bold: true);
        timerText.effect = TextEffect.Shadow;
        timer.raycastTarget = false;
        timer.gameObject.SetActive(false);
        return (timer, timerText);
    }

    /// <summary>The mission line, top left; it fades out once read.</summary>
    private static (Image, Text) Mission(Transform root)
    {
        var size = HudLayout.MissionSize;
        var mission = UiBuilder.Panel(root, "Mission", UiPlace.At(UiAnchor.TopLeft, HudLayout.Margin, -HudLayout.Margin, size.X, size.Y), Palette.Ui.panel.WithAlpha(0.7f));
        UiBuilder.Text(mission.transform, "Heading", UiPlace.At(UiAnchor.TopLeft, 16, -8, 200, 22), "MISSION", 15, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        var description = UiBuilder.Text(mission.transform, "LevelDescription", UiPlace.Fill(16, 8, 14, 30), "", 15, TextAnchor.UpperLeft, color: Palette.Ui.text);
        mission.raycastTarget = false;
        description.bestFit = true;
        description.minFontSize = 11;
        mission.gameObject.AddComponent<MissionFade>();
        return (mission, description);
    }

    /// <summary>The sniper hint sits above the crosshair, where the eye already is.</summary>
    private static Image SniperHint(Transform root)
    {
        var sniper = UiBuilder.Panel(root, "SniperText", HudLayout.SniperHint(new Vector2(1280f, 720f)), Palette.Ui.panel.WithAlpha(0.78f));
        var sniperLabel = UiBuilder.Text(sniper.transform, "Text", UiPlace.Fill(12, 0, 12, 0), "THIS MISSION CALLS FOR A SNIPER RIFLE", 20, bold: true, color: Palette.Ui.accent);
        sniperLabel.effect = TextEffect.Shadow;
        sniper.raycastTarget = false;
        sniper.gameObject.SetActive(false);
        return sniper;
    }

    /// <summary>Health: a cross, the bar and the number; the layout places it.</summary>
    private static (Image, Image, Text, Image) Health(Transform root)
    {
        var size = HudLayout.HealthSize;
        var panel = UiBuilder.Panel(root, "Health", UiPlace.At(UiAnchor.BottomLeft, 20, 20, size.X, size.Y), Palette.Ui.panel.WithAlpha(0.72f));
        panel.raycastTarget = false;
        var icon = UiBuilder.Image(panel.transform, "Icon", UiPlace.At(UiAnchor.Left, 14, 0, 30, 30), HudSprites.Health, Color.white);
        icon.raycastTarget = false;
        var fill = UiBuilder.FilledBar(panel.transform, "Bar", UiPlace.At(UiAnchor.Left, 54, 0, 170, 18), 1f, Palette.Ui.accent, new Color(1f, 1f, 1f, 0.14f));
        var number = UiBuilder.Text(panel.transform, "Number", UiPlace.At(UiAnchor.Right, -14, 0, 62, 44), "100", 30, TextAnchor.MiddleRight, bold: true);
        number.effect = TextEffect.Shadow;
        return (panel, fill, number, icon);
    }

    /// <summary>Ammunition: rounds in the magazine, rounds carried, the gun's name.</summary>
    private static (Image, Text, Text, Text) Ammo(Transform root)
    {
        var size = HudLayout.AmmoSize;
        var panel = UiBuilder.Panel(root, "Ammo", UiPlace.At(UiAnchor.BottomRight, -20, 20, size.X, size.Y), Palette.Ui.panel.WithAlpha(0.72f));
        panel.raycastTarget = false;
        var icon = UiBuilder.Image(panel.transform, "Icon", UiPlace.At(UiAnchor.Left, 12, 6, 26, 38), HudSprites.Round, Palette.Ui.accent);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        var magazine = UiBuilder.Text(panel.transform, "Magazine", UiPlace.At(UiAnchor.BottomLeft, 44, 20, 84, 52), "0", 44, TextAnchor.MiddleRight, bold: true);
        magazine.effect = TextEffect.Shadow;
        var reserve = UiBuilder.Text(panel.transform, "Reserve", UiPlace.At(UiAnchor.BottomLeft, 134, 24, 104, 36), "/ 0", 22, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
        var name = UiBuilder.Text(panel.transform, "Weapon", UiPlace.At(UiAnchor.BottomLeft, 14, 4, 222, 20), "", 13, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        return (panel, magazine, reserve, name);
    }

    /// <summary>The reload prompt under the crosshair, clear of the hit markers and damage arcs.</summary>
    private static (Image, Text) Prompt(Transform root)
    {
        var prompt = UiBuilder.Panel(root, "AmmoPrompt", UiPlace.Center(360, 40, 0, -220), Palette.Ui.panel.WithAlpha(0.8f));
        prompt.raycastTarget = false;
        var text = UiBuilder.Text(prompt.transform, "Text", UiPlace.Fill(10, 0, 10, 0), "", 19, bold: true, color: Palette.Ui.accent);
        text.effect = TextEffect.Shadow;
        prompt.gameObject.SetActive(false);
        return (prompt, text);
    }

    private static Image[] DamageArcImages(Transform root)
    {
        var arcs = new Image[DamageArcs];
        for (int i = 0; i < arcs.Length; i++)
        {
            var a = UiBuilder.Image(root, "DamageArc " + i, UiPlace.Center(190, 95), HudSprites.DamageArc, Palette.Ui.bad);
            a.raycastTarget = false;
            a.gameObject.SetActive(false);
            arcs[i] = a;
        }
        return arcs;
    }
}
