using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Game.scene;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;
using Stormcover.Game.content.lighting;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// Builds "GAMEPLAY_Day" (the town in the sun) and "GAMEPLAY_Night" (the harbour in the rain):
/// the game manager and every object it holds, the level controller, the player, the explosion
/// template and one inactive level object for each level the scene plays. A level whose data has
/// faults gets no level object; its faults go to the log.
/// </summary>
public static class GameplaySceneBuilder
{
    public const int HeadshotCashMultiplier = 10;

    public static void Build(bool night)
    {
        var catalog = GameplayScenes.Catalog;
        int[] indices = GameplayScenes.LevelsOf(night).ToArray();
        var playable = PlayableLevels(catalog, indices);

        // The game manager comes first: its creation registers the instance the controller caches.
        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gmObject.AddComponent<CharacterReports>();
        var lcObject = new GameObject("LevelController");
        var lc = lcObject.AddComponent<LevelController>();
        lc.headshotCashMultiplier = HeadshotCashMultiplier;

        Lighting(night);
        gm.environment = Environment(MapLayouts.For(GameplayScenes.MapOf(night)), night, playable.Values);

        var explosion = ExplosionFactory.CreateTemplate();
        explosion.name = "ExplosionTemplate";

        var player = Player(gm, playable, explosion);
        Levels(gm, catalog.LevelCount, indices, playable, explosion, night);

        var intro = IntroBuilder.Build(playable.GetValueOrDefault(0));
        gm.CutsceneCamera = intro.cutsceneCamera;

        var hud = Hud(gm, lc, player);
        Overlays(gm, lc, hud);
        EndScreens(gm, lc);
        gm.mobileControls = MobileControls(player);
        settings.SettingsScreenBuilder.Build(gm, lc);
        SoundAndWeather(gm, night);
        popups.PopupsBuilder.EnsureBuilt();
    }

    /// <summary>The scene's levels that can be played; the faults of the others go to the log.</summary>
    private static Dictionary<int, LevelDefinition> PlayableLevels(LevelCatalog catalog, int[] indices)
    {
        var playable = new Dictionary<int, LevelDefinition>();
        foreach (int i in indices)
        {
            if (catalog.TryGetPlayable(i, out var def)) playable[i] = def;
            else foreach (var fault in catalog.FaultsOf(i)) Debug.LogError(fault.ToString());
        }
        return playable;
    }

    /// <summary>The map and its walking grid, inactive until a level starts.</summary>
    private static GameObject Environment(MapLayout map, bool night, IEnumerable<LevelDefinition> levels)
    {
        var environment = new GameObject("Environment");
        environment.SetActive(false);
        var nav = environment.AddComponent<NavSurface>();
        var mid = (map.BoundsMin + map.BoundsMax) / 2f;
        var span = map.BoundsMax - map.BoundsMin;
        nav.center = new Vector3(mid.X, 2f, mid.Y);
        nav.size = new Vector3(span.X, 4f, span.Y);
        nav.cellSize = 0.4f;
        MapGeometryBuilder.Build(map, environment.transform, night, RoofSpots(levels));
        return environment;
    }

    /// <summary>The player, placed where the selected level starts (the level start places it again).</summary>
    private static PlayerSoldier Player(GameManager gm, Dictionary<int, LevelDefinition> playable, GameObject explosion)
    {
        playable.TryGetValue(LevelManager.selectedLevel, out var selected);
        var start = selected?.PlayerStart ?? playable.Values.FirstOrDefault()?.PlayerStart;
        var player = SoldierFactory.CreatePlayer(null, start?.Position ?? Vector3.Zero, start?.Yaw ?? 0f, explosion);
        player.root.SetActive(false);
        var run = player.root.AddComponent<MovePlayerScript>();
        run.autoRunCamera = player.autoRunCamera;
        run.enabled = false;
        player.root.AddComponent<ArrivalFacing>();
        player.root.AddComponent<HelicopterCrouch>().enabled = false;
        // Enemies stand in the street below roofs and the helicopter: the view must reach down to them.
        player.input.minPitch = -80f;
        var draw = player.mainCamera.gameObject.AddComponent<DistanceDrawByLayer>();
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = SceneLayers.Detail, distance = SceneLayers.DetailDistance });
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = SceneLayers.Clutter, distance = SceneLayers.ClutterDistance });
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = KitLayers.Props, distance = SceneLayers.PropsDistance });
        gm.player = player.root;
        gm.MainCamera = player.mainCamera.gameObject;
        return player;
    }

    /// <summary>One inactive level object per playable level, indexed by the global level index.</summary>
    private static void Levels(GameManager gm, int levelCount, int[] indices, Dictionary<int, LevelDefinition> playable, GameObject explosion, bool night)
    {
        var levelsRoot = new GameObject("Levels");
        gm.levels = new GameObject[levelCount];
        foreach (int i in indices)
            if (playable.TryGetValue(i, out var def))
                gm.levels[i] = LevelObjectBuilder.Build(def, levelsRoot.transform, explosion, night);
    }

    /// <summary>The gameplay HUD with its enemy and headshot counters.</summary>
    private static HudObjects Hud(GameManager gm, LevelController lc, PlayerSoldier player)
    {
        var hud = HudBuilder.Build(null);
        gm.gameplayUI = hud.gameplayUI;
        gm.Timer = hud.timer;
        gm.TimerText = hud.timerText;
        gm.sniperText = hud.sniperText;
        gm.levelDescription = hud.levelDescription;
        gm.headShotPanel = hud.headShotPanel;
        player.controller.scopeOverlay = hud.scope;
        hud.pauseButton.onClick.AddListener(lc.Pause);
        var enemyCount = hud.enemyCounter.AddComponent<EnemyCount>();
        enemyCount.bluePellet = hud.enemyPellets;
        enemyCount.count = hud.enemyCount;
        enemyCount.TargetText = hud.targetText;
        var headshots = hud.headShotPanel.AddComponent<HeadshotCounter>();
        headshots.blackPellet = hud.headshotPellets;
        headshots.count = hud.headshotCount;
        hud.headShotPanel.AddComponent<HeadshotRowFit>().marks = hud.headshotPellets;
        PlayerState(hud, player);
        return hud;
    }

    /// <summary>The HUD's view of the player: health, the low-health warning, damage arcs, ammunition.</summary>
    private static void PlayerState(HudObjects hud, PlayerSoldier player)
    {
        var root = hud.gameplayUI;
        var health = root.AddComponent<PlayerHealthHud>();
        health.health = player.health;
        health.fill = hud.healthFill;
        health.number = hud.healthText;
        health.icon = hud.healthIcon;
        var warning = root.AddComponent<LowHealthWarning>();
        warning.health = player.health;
        warning.edge = hud.lowHealthEdge;
        warning.lowFraction = health.lowFraction;
        var beat = root.AddComponent<AudioSource>();
        beat.clip = SoundBank.Get("heartbeat");
        beat.loop = true;
        beat.playOnAwake = false;
        beat.volume = 0.7f;
        warning.heartbeat = beat;
        var arcs = root.AddComponent<DamageDirection>();
        arcs.health = player.health;
        arcs.view = player.mainCamera.transform;
        arcs.arcs = hud.damageArcs;
        var ammo = root.AddComponent<AmmoHud>();
        ammo.selector = player.selector;
        ammo.magazine = hud.magazineText;
        ammo.reserve = hud.reserveText;
        ammo.weaponName = hud.weaponName;
        ammo.prompt = hud.ammoPrompt;
        ammo.promptText = hud.ammoPromptText;
    }

    /// <summary>The blood overlay and the pause screen with its key.</summary>
    private static void Overlays(GameManager gm, LevelController lc, HudObjects hud)
    {
        gm.bloodEffect = OverlayBuilder.BloodEffect();
        var (pause, resume, menu) = OverlayBuilder.Pause();
        gm.pause = pause;
        resume.onClick.AddListener(lc.Unpause);
        menu.onClick.AddListener(lc.GoMainMenu);
        var pauseKey = lc.gameObject.AddComponent<PauseKey>();
        pauseKey.controller = lc;
        pauseKey.pauseScreen = pause;
        pauseKey.hud = hud.gameplayUI;
    }

    private static void EndScreens(GameManager gm, LevelController lc)
    {
        var end = EndScreensBuilder.Build();
        EndScreensBuilder.Wire(end, lc);
        gm.levelComplete = end.levelComplete;
        gm.scores = end.scores;
        gm.FXCanvas = end.FXCanvas;
        gm.FX_Stars = end.FX_Stars;
        gm.levelFailed = end.levelFailed;
        gm.hintText = end.hintText;
        gm.revivePanel = end.revivePanel;
        gm.DoubleRewardObj = end.DoubleRewardObj;
        gm.LoadingScreenObj = OverlayBuilder.LoadingScreen();
    }

    private static void SoundAndWeather(GameManager gm, bool night)
    {
        gm.BGM = Loop("BGM", sounds.GameSounds.MusicOf(night), 0.4f);
        gm.LevelSound = Loop("LevelSound", "level_complete", 0.9f, loop: false);
        gm.LevelSound.SetActive(false);
        if (night)
        {
            gm.RainSound = Loop("RainSound", "rain_loop", 0.5f);
            gm.Rain = Rain();
        }
        gm.Heal = HealEffect();
    }

    /// <summary>Where people stand on tops in the scene's levels: those roofs stay flat and clear.</summary>
    internal static List<Vector3> RoofSpots(IEnumerable<LevelDefinition> levels)
    {
        var spots = new List<Vector3>();
        foreach (var l in levels)
        {
            foreach (var e in l.Enemies)
                if (e.OnRoof || e.Position.Y > 0.05f) spots.Add(e.Position);
            if (l.PlayerStart is { } s && s.Position.Y > 0.05f) spots.Add(s.Position);
        }
        return spots;
    }

    internal static void Lighting(bool night)
    {
        var go = new GameObject("Lighting");
        var lighting = go.AddComponent<SceneLighting>();
        if (night) lighting.ApplyNight();
        else lighting.ApplyDay();
        var sun = new GameObject(night ? "Moon" : "Sun");
        sun.transform.localRotation = night ? Rotation.Euler(-58f, 150f, 0f) : Rotation.Euler(-52f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = night ? Color.FromBytes(130, 150, 200) : Color.FromBytes(255, 244, 222);
        light.intensity = night ? 0.4f : 1.05f;
    }

    /// <summary>The touch set: one pause button on screen (the HUD's), the grenade button with its count.</summary>
    private static GameObject MobileControls(PlayerSoldier player)
    {
        var controls = TouchControlsBuilder.Build();
        var root = controls.canvas.gameObject;
        // Hidden while mouse, keyboard or a gamepad is used, unless the player's setting says otherwise.
        root.AddComponent<TouchControlsShowHide>();
        root.SetActive(false);
        controls.pause.gameObject.SetActive(false);

        var g = controls.grenade.gameObject;
        // The relay takes and throws; the kit's input press stays for the button's look only.
        controls.grenade.inputName = "GrenadeButton";
        var badge = UiBuilder.Image(g.transform, "CountBadge", UiPlace.At(UiAnchor.TopRight, 6, 6, 40, 40), "circle", Palette.Ui.accent);
        badge.raycastTarget = false;
        var count = UiBuilder.Text(badge.transform, "Count", UiPlace.Fill(), "0", 22, bold: true);
        var button = g.AddComponent<ControllButton>();
        button.player = player.root;
        button.grenadeText = count;
        g.AddComponent<GrenadeButtonRelay>().button = button;
        return root;
    }

    private static GameObject Loop(string name, string clip, float volume, bool loop = true)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.loop = loop;
        source.volume = volume;
        source.playOnAwake = true;
        return go;
    }

    private static GameObject Rain()
    {
        var go = new GameObject("Rain");
        var area = go.AddComponent<RainArea>();
        area.size = new Vector3(34f, 26f, 34f);
        area.intensity = 0.75f;
        var follow = go.AddComponent<RainFollowPlayer>();
        follow.yDifference = 0f;
        follow.enabled = false;
        return go;
    }

    /// <summary>The revive's healing glow: the level flow copies it at the player for a few seconds.</summary>
    private static GameObject HealEffect()
    {
        var go = new GameObject("Heal");
        go.SetActive(false);
        var sparkle = go.AddComponent<ParticleEmitter>();
        sparkle.kind = EmitterKind.Embers;
        sparkle.rate = 40f;
        sparkle.radius = 0.6f;
        sparkle.tint = new Color(0.4f, 1f, 0.55f);
        var mist = go.AddComponent<ParticleEmitter>();
        mist.kind = EmitterKind.Steam;
        mist.rate = 12f;
        mist.radius = 0.5f;
        mist.tint = new Color(0.6f, 1f, 0.7f);
        var light = go.AddComponent<Light>();
        light.color = new Color(0.45f, 1f, 0.6f);
        light.intensity = 1.6f;
        light.range = 5f;
        return go;
    }
}
