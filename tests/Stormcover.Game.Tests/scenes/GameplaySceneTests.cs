/*
 * Checks whole gameplay scenes, each built for a level number by a SceneWorld, which gives access
 * to the engine, the log and the GameManager. Some tests inspect the scene as built, without
 * letting time pass; the others call Run so that the level starts, then work buttons, keys and
 * damage and look at the result. A scene holds the level objects of its own map, day or night, in
 * gm.levels under their overall level numbers, with null for the levels of the other map.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using System.Reflection;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.scenes;

public class GameplaySceneTests
{
    // References a scene may leave empty: weather belongs to the night only.
    private static readonly string[] WeatherFields = [nameof(GameManager.Rain), nameof(GameManager.RainSound)];

    [Theory]
    [InlineData(7, false)]
    [InlineData(6, true)]
    public void A_scene_builds_without_errors_and_holds_every_reference_the_game_manager_needs(int level, bool night)
    {
        using var w = new SceneWorld(level);
        w.Run(0.5);
        Assert.DoesNotContain(w.log.Entries, e => e.Level == LogLevel.Error);
        var gm = w.gm;
        // Reflection walks the public fields, so a GameObject or Text field added to GameManager
        // later is checked without touching this test.
        foreach (var f in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(GameObject) && f.FieldType != typeof(Text)) continue;
            var value = (EngineObject?)f.GetValue(gm);
            // Weather must be set by night and absent by day; the other fields must be set in
            // both.
            if (WeatherFields.Contains(f.Name))
                Assert.True(night == value.IsAlive(), $"{f.Name} is {(value.IsAlive() ? "set" : "missing")} in the {(night ? "night" : "day")} scene");
            else
                Assert.True(value.IsAlive(), $"GameManager.{f.Name} is not set");
        }
        // The score texts are found by child name, so these names are part of what the scene must
        // supply.
        Assert.NotNull(gm.scores.transform.Find("total_kills")?.gameObject.GetComponent<Text>());
        Assert.NotNull(gm.scores.transform.Find("head_shots")?.gameObject.GetComponent<Text>());
        Assert.NotNull(gm.scores.transform.Find("total_cash")?.gameObject.GetComponent<Text>());
        // The scope view draws under the crosshair's hit markers and the hurt edges, so they show through it.
        var scope = gm.player.GetComponent<CharacterController>()!.scopeOverlay;
        Assert.NotNull(scope);
        // The root canvas decides the drawing order; a lower sortingOrder is drawn first and so
        // lies underneath.
        int scopeOrder = Canvas.RootOf(scope.transform)!.sortingOrder;
        Assert.True(scopeOrder < Canvas.RootOf(gm.bloodEffect.transform)!.sortingOrder);
        Assert.True(scopeOrder < Canvas.RootOf(gm.gameplayUI.transform)!.sortingOrder);
        Assert.NotNull(gm.bloodEffect.GetComponent<Animator>());
        Assert.Equal(3, gm.FX_Stars.transform.childCount);
        Assert.NotNull(gm.MainCamera.GetComponent<MouseLock>());
        Assert.NotNull(gm.MainCamera.GetComponent<Crosshair>());
        Assert.Equal(SceneLayers.DetailDistance, gm.MainCamera.GetComponent<Camera>()!.layerCullDistances[SceneLayers.Detail]);
        Assert.NotNull(gm.player.GetComponent<MovePlayerScript>()?.autoRunCamera);
        Assert.NotNull(gm.player.GetComponent<HelicopterCrouch>());
        Assert.Equal(night ? "music_night" : "music_day", gm.BGM.GetComponent<AudioSource>()!.clip!.name);
        // The level started: its object is up and the player with it.
        Assert.True(gm.levels[level].activeSelf);
        Assert.True(gm.player.activeSelf);
        Assert.Same(gm.levels[level].GetComponent<Level>(), gm.currentLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_level_of_a_scene_has_an_inactive_level_object_built_from_the_level_file(bool night)
    {
        // Loading one level of the map is enough, since the scene builds an object for every level
        // of that map.
        int first = GameplayScenes.LevelsOf(night).First();
        using var w = new SceneWorld(first);
        var gm = w.gm;
        var catalog = LevelCatalog.Shipped;
        for (int i = 0; i < catalog.LevelCount; i++)
        {
            if (catalog.MapOf(i) != GameplayScenes.MapOf(night))
            {
                // A level of the other map leaves its slot null, so that the index stays the level
                // number.
                Assert.Null(gm.levels[i]);
                continue;
            }
            var def = catalog.Find(i)!;
            var obj = gm.levels[i];
            var level = obj.GetComponent<Level>();
            Assert.NotNull(level);
            // No frame has run yet, so even the level this world was made for is still off.
            Assert.False(obj.activeSelf);
            Assert.Equal(def.LevelType, level.levelType);
            Assert.Equal(def.PlayerStart!.Position, level.playerPosInitial.position);
            Assert.Equal(def.Enemies.Count, level.enemies.Length);
            Assert.Equal(def.Waves.Count, level.waves.Length);
            for (int wv = 0; wv < def.Waves.Count; wv++)
            {
                var wave = level.waves[wv];
                Assert.Equal(def.Waves[wv].WaveEnemy, wave.waveEnemy);
                // The first wave's object starts active; the later ones wait switched off.
                Assert.Equal(wv == 0, wave.waveObject.activeSelf);
                // The level file keeps its enemies in one list; their Wave number decides under
                // which wave object they stand.
                Assert.Equal(def.Enemies.Count(e => e.Wave == wv), wave.waveObject.transform.childCount);
                if (def.Waves[wv].Destination is { } d) Assert.Equal(d.Position, wave.destination.position);
                Assert.Equal(def.Waves[wv].Cover is not null, wave.cover is not null);
                Assert.Equal(def.Waves[wv].Barrier is not null, wave.barrier is not null);
            }
            foreach (var e in level.enemies)
            {
                Assert.NotNull(e.GetComponent<Motor>());
                Assert.NotNull(e.GetComponent<AISight>());
                Assert.NotNull(e.GetComponent<EnemyStopMove>());
            }
            // The argument true includes inactive objects, without which nothing would be found
            // under the switched-off level.
            Assert.Equal(def.Props.Count(p => p.Kind == PropKind.barrel_explosive), obj.GetComponentsInChildren<Stormcover.Game.weapons.ExplosiveBarrel>(true).Count);
            Assert.Equal(def.HelicopterLevel, obj.transform.Find("Helicopter") is not null);
        }
    }

    [Theory]
    [InlineData(0, 500f)]
    [InlineData(1, 500f)]
    [InlineData(2, 100f)]
    public void The_first_two_levels_give_the_player_500_health(int level, float expected)
    {
        using var w = new SceneWorld(level);
        w.Run(0.2);
        // The first level starts once its intro is skipped.
        if (level == 0) CutsceneManager.instance!.SkipCutscene();
        w.Run(0.2);
        var health = w.gm.player.GetComponent<Health>()!;
        Assert.Equal(expected, health.maxHealth);
        // Limit and current value are both checked, because raising maxHealth alone would leave
        // the player starting at less than full.
        Assert.Equal(expected, health.health);
    }

    [Fact]
    public void A_level_with_faults_is_left_out_and_its_faults_are_logged()
    {
        var shipped = LevelCatalog.Shipped;
        // Copies the shipped levels and changes one value: the first wave of level 9 gets
        // WaveEnemy 99, while its later waves stay as they are.
        var levels = shipped.Levels.Select(l => l.Index == 9 ? l with { Waves = [l.Waves[0] with { WaveEnemy = 99 }, .. l.Waves.Skip(1)] } : l);
        // Writing the levels out and parsing them again sends the bad value through the parser,
        // which reports the fault.
        var broken = LevelCatalog.Parse(LevelJson.Write(levels), "levels.json");
        Assert.False(broken.TryGetPlayable(9, out _));
        // The world is made for level 6, since level 9 cannot be played; level 8 shows that a
        // neighbour is still built.
        using var w = new SceneWorld(6, broken);
        Assert.Null(w.gm.levels[9]);
        Assert.NotNull(w.gm.levels[8]);
        Assert.Contains(w.log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("levels.json: level 9: waves[0].waveEnemy: 99", StringComparison.Ordinal));
        Assert.StartsWith("level 9 cannot be started: levels.json: level 9: waves[0].waveEnemy", GameplayScenes.WhyNotPlayable(9), StringComparison.Ordinal);
        Assert.Null(GameplayScenes.WhyNotPlayable(8));
    }

    [Fact]
    public void The_headshot_row_shows_one_mark_per_headshot_the_level_needs()
    {
        using var w = new SceneWorld(7);
        w.Run(0.2);
        var panel = w.gm.headShotPanel;
        Assert.True(panel.activeInHierarchy);
        int needed = w.gm.currentLevel!.headshots_required;
        var marks = panel.GetComponent<HeadshotRowFit>()!.marks;
        Assert.Equal(needed, marks.Count(m => m.activeSelf));
        // Each headshot takes one mark away, so as many as needed leave none lit; spare marks were
        // off from the start.
        for (int i = 0; i < needed; i++) HeadshotCounter.instance!.UpdateHeadshot();
        Assert.All(marks, m => Assert.False(m.activeSelf));
    }

    [Fact]
    public void The_pause_button_the_resume_button_and_the_pause_key_pause_and_resume()
    {
        using var w = new SceneWorld(7);
        w.Run(0.2);
        var gm = w.gm;
        gm.gameplayUI.transform.Find("PauseButton")!.gameObject.GetComponent<Button>()!.Press();
        Assert.True(gm.pause.activeSelf);
        // Pausing slows game time to a hundredth instead of stopping it, so the scale is 0.01 and
        // not 0.
        Assert.Equal(0.01f, Time.timeScale);
        // FindDeep looks below the direct children, as the button sits inside a panel.
        gm.pause.transform.FindDeep("ResumeButton")!.gameObject.GetComponent<Button>()!.Press();
        Assert.False(gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        w.engine.Input.SetButton(InputNames.Pause, true);
        w.Run(0.05);
        Assert.True(gm.pause.activeSelf);
        // A press counts once, when the key goes down, so it has to be released before the second
        // press.
        w.engine.Input.SetButton(InputNames.Pause, false);
        w.Run(0.05);
        w.engine.Input.SetButton(InputNames.Pause, true);
        w.Run(0.05);
        Assert.False(gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_screen_leads_back_to_the_main_menu_below_resume_and_settings()
    {
        using var w = new SceneWorld(7);
        w.Run(0.2);
        var gm = w.gm;
        LevelController.instance!.Pause();
        var panel = gm.pause.transform.Find("Panel")!;
        // A larger Y is higher up, so the comparison puts Resume above Settings and Settings above
        // Menu.
        float Y(string button) => panel.Find(button)!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.Y;
        Assert.True(Y("ResumeButton") > Y("SettingsButton") && Y("SettingsButton") > Y("MenuButton"));
        panel.Find("MenuButton")!.gameObject.GetComponent<Button>()!.Press();
        // Checked before any further frame: normal speed must be back at once, not just after the
        // menu has loaded.
        Assert.Equal(1f, Time.timeScale);
        // The scene change is not immediate, so half a second is run before the active scene is
        // read.
        w.Run(0.5);
        Assert.Equal("MAINMENU", w.engine.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_pause_key_does_nothing_once_the_player_is_down_or_an_end_screen_is_up()
    {
        using var w = new SceneWorld(7);
        w.Run(0.2);
        var gm = w.gm;
        // 10,000 is far more than the player's health, so this one hit brings the player down.
        gm.player.GetComponent<Health>()!.TakeDamage(10_000f, false);
        w.engine.Input.SetButton(InputNames.Pause, true);
        w.Run(0.05);
        w.engine.Input.SetButton(InputNames.Pause, false);
        Assert.False(gm.pause.activeSelf);

        // The failure screen is worked with the pointer; Esc must not lay the pause panel over it.
        for (int i = 0; i < 200 && !gm.levelFailed.activeSelf; i++) w.Run(0.05);
        // The loop gives the screen up to 200 * 0.05 = 10 seconds to appear; this line fails if it
        // never did.
        Assert.True(gm.levelFailed.activeSelf);
        w.engine.Input.SetButton(InputNames.Pause, true);
        w.Run(0.05);
        Assert.False(gm.pause.activeSelf);
    }

    [Fact]
    public void The_grenade_button_takes_on_press_throws_on_release_and_counts_down()
    {
        using var w = new SceneWorld(7);
        w.Run(0.2);
        var gm = w.gm;
        var button = gm.mobileControls.transform.Find("Grenade")!.gameObject;
        var stock = button.GetComponent<Stormcover.Game.progress.ControllButton>()!;
        int before = stock.grenadeCount;
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), stock.grenadeText.text);
        var controller = gm.player.GetComponent<CharacterController>()!;
        var relay = button.GetComponent<GrenadeButtonRelay>()!;
        // The relay's handlers are called directly with the engine's own pointer, without moving
        // it onto the button.
        var pointer = EventSystem.For(w.engine).pointer;
        relay.OnPointerDown(pointer);
        Assert.True(controller.grenadeInHand);
        relay.OnPointerUp(pointer);
        Assert.True(gm.player.GetComponent<Motor>()!.isThrowing);
        Assert.Equal(before - 1, stock.grenadeCount);
        // One button on screen pauses: the HUD's.
        Assert.False(gm.mobileControls.transform.Find("Pause")!.gameObject.activeSelf);
    }

    // R pressed at an empty cover after a wave's last kill did nothing: the hands are off the gun
    // until the next cover is reached. The reload is done all the same, at the cover and on the run.
    [Theory]
    [InlineData(0.1, true)]
    [InlineData(0.7, false)]
    [InlineData(1.6, false)]
    [InlineData(4.5, false)]
    public void A_reload_asked_for_between_waves_fills_the_magazine(double afterKill, bool handsOnGun)
    {
        using var w = new SceneWorld(2);
        var gm = w.gm;
        var player = gm.player;
        var input = player.GetComponent<PlayerInput>()!;
        var run = player.GetComponent<MovePlayerScript>()!;
        w.Run(0.5);
        // Waits up to 80 * 0.25 = 20 seconds until the player has stopped running by itself and
        // accepts input.
        for (int i = 0; i < 80 && (!input.isActiveAndEnabled || run.autorun); i++) w.Run(0.25);
        var lc = LevelController.instance!;
        // Killing the whole first wave raises waveCount to 1 at once, without a frame in between.
        foreach (var enemy in gm.currentLevel!.waves[0].waveObject.GetComponentsInChildren<Health>())
            enemy.TakeDamage(10_000f, false);
        Assert.Equal(1, lc.waveCount);
        var selector = player.GetComponent<Stormcover.Kits.fpsweapons.WeaponSelector>()!;
        int magazine = selector.currentGun!.profile.magazine;
        selector.currentAmmo = 5;
        w.Run(afterKill);
        // Confirms which case is running: 0.1 s after the kill the input is still on, in the later
        // rows it is off, and the reload must work in both.
        Assert.Equal(handsOnGun, input.isActiveAndEnabled);

        // The key is down for a single step, a short tap and not a held key.
        w.engine.Input.SetButton(InputNames.Reload, true);
        w.engine.Step(SceneWorld.Step);
        w.engine.Input.SetButton(InputNames.Reload, false);
        // Runs for the gun's own reload time plus 0.3 s of slack.
        w.Run(selector.currentGun!.profile.reloadTime + 0.3);
        Assert.Equal(magazine, selector.currentAmmo);
    }
}
