/*
 * Tests the fight HUD in full gameplay scenes run through SceneWorld. Most tests call Fight to get
 * a started level without active enemies, set health, ammo, input or screen size directly, run a
 * few frames and then read the HUD components and texts. The first group checks values and
 * prompts, the later ones check screen geometry: panels, touch controls and damage arcs must stay
 * in the window and must not hide each other. One layout test calls HudLayout alone and needs no
 * scene.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.Tests.scenes;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;
using Stormcover.Kits.touch;

namespace Stormcover.Game.Tests.gameplay;

/// <summary>The fight HUD on a real gameplay scene: what it shows follows the kit's state, and its panels never overlap.</summary>
public class HudTests
{
    /// <summary>A started level with nobody shooting: the HUD is up and the player holds the carbine.</summary>
    private static SceneWorld Fight(int level = 1)
    {
        var w = new SceneWorld(level);
        // The level has to be running before its waves are switched off, since currentLevel is
        // read next.
        w.Run(0.5);
        foreach (var wave in w.gm.currentLevel!.waves) wave.waveObject.SetActive(false);
        // The run to the first cover ends with the player's hands free.
        var input = w.gm.player.GetComponent<PlayerInput>()!;
        var run = w.gm.player.GetComponent<MovePlayerScript>()!;
        // Waits until input is on and the automatic run is over, at most 60 times 0.25 s, which is
        // 15 s. Reaching the limit raises no error here; the test would go on with a player still
        // running.
        for (int i = 0; i < 60 && (!input.isActiveAndEnabled || run.autorun); i++) w.Run(0.25);
        w.Run(0.5);
        return w;
    }

    /// <summary>
    /// The path is relative to the gameplay HUD's root. A wrong path or an object without a Text
    /// ends the test with a null reference.
    /// </summary>
    private static Text Text(SceneWorld w, string path) => w.gm.gameplayUI.transform.Find(path)!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// Hit points are rounded up, so 57.2 reads 58 and 0.4 reads 1: the panel shows 0 only at 0.
    /// The warning includes its threshold, so 35 warns and 36 does not. At 0 the warning is off
    /// again.
    /// </summary>
    [Theory]
    [InlineData(100f, "100", 1f, false)]
    [InlineData(57.2f, "58", 0.572f, false)]
    [InlineData(36f, "36", 0.36f, false)]
    [InlineData(35f, "35", 0.35f, true)]
    [InlineData(0.4f, "1", 0.004f, true)]
    [InlineData(0f, "0", 0f, false)]
    public void The_health_panel_shows_the_players_hit_points_and_warns_when_low(float hp, string shown, float fraction, bool low)
    {
        using var w = Fight();
        var health = w.gm.player.GetComponent<Health>()!;
        // With the maximum fixed at 100, the expected fraction is simply the hit points divided by
        // 100.
        health.maxHealth = 100f;
        health.health = hp;
        w.Run(0.1);
        var hud = w.gm.gameplayUI.GetComponent<PlayerHealthHud>()!;
        var warning = w.gm.gameplayUI.GetComponent<LowHealthWarning>()!;
        Assert.Equal(shown, Text(w, "Health/Number").text);
        Assert.Equal(fraction, hud.shownFraction, 3);
        Assert.Equal(fraction, hud.fill!.fillAmount, 3);
        Assert.Equal(low, hud.isLow);
        Assert.Equal(low, warning.isWarning);
        Assert.Equal(low, w.gm.gameplayUI.transform.Find("LowHealthEdge")!.gameObject.activeSelf);
        Assert.Equal(low, warning.heartbeat!.isPlaying);
        // The bar is red from the warning's threshold down, at 0 too.
        Assert.Equal(hp <= 35f ? hud.lowColor : hud.normalColor, hud.fill.color);
    }

    [Fact]
    public void The_low_health_warning_stops_when_health_comes_back()
    {
        using var w = Fight();
        var health = w.gm.player.GetComponent<Health>()!;
        // A fifth of the maximum lies well under the warning threshold. The warning has to be seen
        // on first, or its absence later would prove nothing.
        health.health = health.maxHealth * 0.2f;
        w.Run(0.1);
        var warning = w.gm.gameplayUI.GetComponent<LowHealthWarning>()!;
        Assert.True(warning.isWarning);
        health.health = health.maxHealth;
        w.Run(0.1);
        Assert.False(warning.isWarning);
        Assert.False(warning.heartbeat!.isPlaying);
    }

    /// <summary>
    /// Columns are magazine, reserve, whether a reload is started, the two expected texts and the
    /// prompt. An empty magazine asks for a reload only while there is a reserve; with both at 0 it
    /// reports no ammo. A reload under way is announced even with 3 rounds left.
    /// </summary>
    public static TheoryData<int, int, bool, string, string, AmmoPrompt> AmmoStates => new()
    {
        { 30, 180, false, "30", "/ 180", AmmoPrompt.None },
        { 7, 180, false, "7", "/ 180", AmmoPrompt.None },
        { 0, 180, false, "0", "/ 180", AmmoPrompt.Reload },
        { 0, 0, false, "0", "/ 0", AmmoPrompt.OutOfAmmo },
        { 3, 90, true, "3", "/ 90", AmmoPrompt.Reloading },
    };

    [Theory]
    [MemberData(nameof(AmmoStates))]
    public void The_ammo_panel_shows_the_magazine_and_reserve_and_prompts_when_empty(int magazine, int reserve, bool reloading, string magText, string resText, AmmoPrompt prompt)
    {
        using var w = Fight();
        var selector = w.gm.player.GetComponent<WeaponSelector>()!;
        var gun = selector.currentGun!;
        Assert.NotNull(gun);
        // The counts are written straight into the selector, so no shots are needed to reach each
        // state.
        selector.currentAmmo = magazine;
        selector.currentReserve = reserve;
        // Comes after the counts are set, so the reload starts from this row's magazine and
        // reserve.
        if (reloading) gun.Reload();
        // A single step: the panel must follow within one frame, and a reload started above has
        // not yet moved any rounds, so the magazine still reads 3.
        w.engine.Step(SceneWorld.Step);
        Assert.Equal(magText, Text(w, "Ammo/Magazine").text);
        Assert.Equal(resText, Text(w, "Ammo/Reserve").text);
        Assert.Equal(gun.profile.name.ToUpperInvariant(), Text(w, "Ammo/Weapon").text);
        var promptObject = w.gm.gameplayUI.transform.Find("AmmoPrompt")!.gameObject;
        Assert.Equal(prompt, w.gm.gameplayUI.GetComponent<AmmoHud>()!.shownPrompt);
        // Checks the object as well as the state, because a correct prompt value is no use if its
        // text stays hidden, and an old text must not linger.
        Assert.Equal(prompt != AmmoPrompt.None, promptObject.activeSelf);
        if (prompt == AmmoPrompt.Reload) Assert.Contains("RELOAD", Text(w, "AmmoPrompt/Text").text);
    }

    [Fact]
    public void Firing_and_reloading_move_the_numbers_on_the_panel()
    {
        using var w = Fight();
        var selector = w.gm.player.GetComponent<WeaponSelector>()!;
        var gun = selector.currentGun!;
        int full = gun.profile.magazine;
        // Two rounds are few enough to be used up while the button is held for one second.
        selector.currentAmmo = 2;
        w.engine.Input.SetButton(InputNames.Fire1, true);
        w.Run(1.0);
        w.engine.Input.SetButton(InputNames.Fire1, false);
        // Two shots, then the empty gun reloads by itself: the prompt says so.
        Assert.Equal("0", Text(w, "Ammo/Magazine").text);
        Assert.Equal(AmmoPrompt.Reloading, w.gm.gameplayUI.GetComponent<AmmoHud>()!.shownPrompt);
        // Read while the reload is still running, before rounds leave the reserve. The magazine is
        // empty, so a full one is taken: with a magazine of 30 and a reserve of 180, the panel
        // should end at 30 and / 150.
        int reserve = selector.currentReserve;
        // The extra 0.2 s lets the reload finish and the panel catch up.
        w.Run(gun.profile.reloadTime + 0.2);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(w, "Ammo/Magazine").text);
        Assert.Equal("/ " + (reserve - full).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(w, "Ammo/Reserve").text);
        Assert.False(w.gm.gameplayUI.transform.Find("AmmoPrompt")!.gameObject.activeSelf);
    }

    // After a wave's last kill the soldier waits 3.5 s and then runs for a few more: the prompt
    // says so, or a player at an empty cover takes the wait for the game hanging.
    [Fact]
    public void Between_two_waves_the_prompt_says_the_area_is_clear_then_that_the_soldier_moves_up()
    {
        // Builds the world directly, because Fight switches off the waves and this test needs the
        // first one alive to kill it.
        using var w = new SceneWorld(2);
        var input = w.gm.player.GetComponent<PlayerInput>()!;
        var run = w.gm.player.GetComponent<MovePlayerScript>()!;
        var hud = w.gm.gameplayUI.GetComponent<AmmoHud>()!;
        w.Run(0.5);
        // The same wait as in Fight, with room for 20 s.
        for (int i = 0; i < 80 && (!input.isActiveAndEnabled || run.autorun); i++) w.Run(0.25);
        w.Run(0.2);
        // The run to the first cover is the level's start, not a move up: nothing to say at the cover.
        Assert.Equal(AmmoPrompt.None, hud.shownPrompt);
        // Kills the whole first wave in one go, so the pause before the next run starts at a known
        // moment.
        foreach (var enemy in w.gm.currentLevel!.waves[0].waveObject.GetComponentsInChildren<Health>())
            enemy.TakeDamage(10_000f, false);
        w.Run(0.2);
        Assert.Equal(AmmoPrompt.AreaClear, hud.shownPrompt);
        Assert.Equal("AREA CLEAR", Text(w, "AmmoPrompt/Text").text);
        Assert.True(w.gm.gameplayUI.transform.Find("AmmoPrompt")!.gameObject.activeSelf);
        // Together with the 0.2 s above this makes 3.7 s since the last kill, just past the 3.5 s
        // wait and into the run.
        w.Run(3.5);
        Assert.Equal(AmmoPrompt.MovingUp, hud.shownPrompt);
        Assert.Equal("MOVING UP", Text(w, "AmmoPrompt/Text").text);
        // Waits for the second run to end, after which the prompt must be gone and its object
        // hidden.
        for (int i = 0; i < 80 && (!input.isActiveAndEnabled || run.autorun); i++) w.Run(0.25);
        w.Run(0.2);
        Assert.Equal(AmmoPrompt.None, hud.shownPrompt);
        Assert.False(w.gm.gameplayUI.transform.Find("AmmoPrompt")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Bearings are measured clockwise from the view direction, and the HUD gives them as signed
    /// angles, so a shooter at 270 degrees, on the left, shows as -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, -90f)]
    public void A_hit_lights_a_damage_arc_pointing_where_it_came_from(float shooterBearing, float shownAngle)
    {
        using var w = Fight();
        var player = w.gm.player;
        var eye = w.gm.MainCamera.transform;
        // The view's forward and right are flattened to the ground and made unit length again, so
        // a camera looking up or down does not shift the bearing.
        var f = Vector3.Normalize(eye.forward with { Y = 0 });
        var r = Vector3.Normalize(eye.right with { Y = 0 });
        float a = shooterBearing * Rotation.Deg2Rad;
        // Puts the shooter 12 units away. At 0 degrees the cosine is 1 and the point lies straight
        // ahead; at 90 degrees the sine is 1 and it lies to the right.
        var from = eye.position + (f * MathF.Cos(a) + r * MathF.Sin(a)) * 12f;
        player.GetComponent<Health>()!.TakeDamage(5f, false, from);
        w.engine.Step(SceneWorld.Step);
        var arcs = w.gm.gameplayUI.GetComponent<DamageDirection>()!;
        // Exactly one arc, so AngleOf(0) and arcs[0] below both speak of this hit.
        Assert.Equal(1, arcs.litCount);
        Assert.Equal(shownAngle, arcs.AngleOf(0), 1);
        var arc = arcs.arcs[0].rectTransform!;
        // The arc sits on its circle on the shooter's side of the crosshair.
        Assert.Equal(MathF.Sin(a) * arcs.radius, arc.anchoredPosition.X, 1);
        Assert.Equal(MathF.Cos(a) * arcs.radius, arc.anchoredPosition.Y, 1);
        // Waits past the arc's own display time, read from the component so the test follows if
        // that setting changes.
        w.Run(arcs.showSeconds + 0.2);
        Assert.Equal(0, arcs.litCount);
    }

    [Fact]
    public void The_mission_panel_fades_out_after_a_few_seconds()
    {
        using var w = Fight();
        var mission = w.gm.gameplayUI.transform.Find("Mission")!.gameObject;
        var fade = mission.GetComponent<MissionFade>()!;
        Assert.True(mission.activeSelf);
        // Adds the time shown and the time fading, plus half a second. The panel was checked as
        // visible before, so this proves it went away during the wait.
        w.Run(fade.showSeconds + fade.fadeSeconds + 0.5);
        Assert.False(mission.activeSelf);
    }

    // Every panel a level can show at once; the headshot panel and the timer share one slot.
    private static readonly string[] Panels = ["Mission", "EnemyCounter", "PauseButton", "SniperText", "Health", "Ammo", "AmmoPrompt"];
    /// <summary>
    /// Names of the child objects looked up under the mobile controls. A new touch control has to
    /// be added here to be covered by the overlap test.
    /// </summary>
    private static readonly string[] TouchParts = ["LookStick", "Fire", "Aim", "Crouch", "Reload", "Grenade", "Knife"];

    [Theory]
    [InlineData(800, 600, false, "HeadShotPanel")]
    [InlineData(800, 600, true, "HeadShotPanel")]
    [InlineData(800, 600, true, "Timer")]
    [InlineData(1280, 720, false, "HeadShotPanel")]
    [InlineData(1280, 720, true, "Timer")]
    [InlineData(1920, 1080, false, "Timer")]
    [InlineData(1920, 1080, true, "HeadShotPanel")]
    [InlineData(1024, 768, true, "HeadShotPanel")]
    [InlineData(2560, 1080, true, "HeadShotPanel")]
    [InlineData(800, 1000, false, "HeadShotPanel")]
    public void No_two_hud_panels_overlap_nor_sit_under_the_touch_controls(int width, int height, bool touch, string slot)
    {
        using var w = Fight();
        // The size changes after the scene is built, so the layout has to adapt to a new window
        // and not only to the one it started with.
        w.engine.ScreenWidth = width;
        w.engine.ScreenHeight = height;
        TouchControlsVisibility.mode = touch ? TouchControlsMode.Shown : TouchControlsMode.Hidden;
        var ui = w.gm.gameplayUI.transform;
        // Switches on all the panels by force, including some that this level would not show, to
        // test the most crowded screen. Only one of the two that share a slot is added, since they
        // would overlap by design.
        foreach (var name in Panels.Append(slot)) ui.Find(name)!.gameObject.SetActive(true);
        // Gives the HUD a frame to lay itself out for the new size and mode before its rectangles
        // are read.
        w.engine.Step(SceneWorld.Step);

        var rects = Panels.Append(slot).Select(n => (n, ui.Find(n)!.gameObject.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        var controls = w.gm.mobileControls.transform;
        Assert.Equal(touch, controls.gameObject.GetComponent<Canvas>()!.enabled);
        if (touch)
            rects.AddRange(TouchParts.Select(n => ("touch " + n, controls.Find(n)!.gameObject.GetComponent<RectTransform>()!.GetScreenRect())));
        // Bounds are checked before overlaps: a panel pushed out of the window would overlap
        // nothing and pass the pair check. The inner loop below starts at i + 1, so each pair is
        // compared once and nothing is compared with itself.
        foreach (var (name, r) in rects)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} {r} leaves the {width}x{height} window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].n} {rects[i].Item2} overlaps {rects[j].n} {rects[j].Item2} at {width}x{height}");
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, true)]
    public void A_banner_along_the_bottom_pushes_health_and_ammo_up_above_it(int width, int height, bool touch)
    {
        // Converts the window to canvas units with a height of 720: 800x600 is scaled by 1.2 to
        // 960x720, and 1280x720 stays as it is. The 56 of the inset is in these units too.
        var canvas = new Vector2(width, height) * (720f / height);
        var (_, health, ammo) = HudLayout.Arrange(canvas, touch, bottomInset: 56f);
        // The lower edge is the position minus the part of the height below the pivot. A place at
        // 100 with height 60 and pivot 0.5 has its edge at 70, which clears the inset of 56.
        foreach (var place in new[] { health, ammo })
            Assert.True(place.position.Y - place.sizeDelta.Y * place.pivot.Y >= 56f, $"{place.position} sits in the banner strip");
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one from 0 to 10 and one
    /// from 10 to 20 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // A hit from the front-left on a headshot level lit an arc that the headshot panel drew over.
    [Theory]
    [InlineData(800, 600, "HeadShotPanel")]
    [InlineData(800, 600, "Timer")]
    [InlineData(1280, 720, "HeadShotPanel")]
    [InlineData(1280, 720, "Timer")]
    [InlineData(1920, 1080, "HeadShotPanel")]
    public void A_damage_arc_from_any_side_stays_on_screen_and_draws_over_every_panel_it_reaches(int width, int height, string slot)
    {
        using var w = Fight();
        w.engine.ScreenWidth = width;
        w.engine.ScreenHeight = height;
        TouchControlsVisibility.mode = TouchControlsMode.Hidden;
        var ui = w.gm.gameplayUI.transform;
        // Panels plus the one that uses the shared slot in this case; both the switching on and
        // the checks go through this list.
        var names = Panels.Append(slot).ToArray();
        foreach (var name in names) ui.Find(name)!.gameObject.SetActive(true);
        w.engine.Step(SceneWorld.Step);
        var health = w.gm.player.GetComponent<Health>()!;
        var arcs = w.gm.gameplayUI.GetComponent<DamageDirection>()!;
        var eye = w.gm.MainCamera.transform;
        // Counts the arc and panel pairs that met, so the test cannot pass merely because no arc
        // ever reached a panel.
        int covered = 0;
        // Twenty-four hits, from 0 to 345 degrees in steps of 15, go once round the player.
        for (int bearing = 0; bearing < 360; bearing += 15)
        {
            var f = Vector3.Normalize(eye.forward with { Y = 0 });
            var r = Vector3.Normalize(eye.right with { Y = 0 });
            float a = bearing * Rotation.Deg2Rad;
            // Health is refilled before each hit, so the damage does not add up over the round and
            // the player stays alive.
            health.health = health.maxHealth;
            health.TakeDamage(1f, false, eye.position + (f * MathF.Cos(a) + r * MathF.Sin(a)) * 12f);
            w.engine.Step(SceneWorld.Step);
            // Looks at each active arc, so one from an earlier hit that is still lit is measured
            // again. The bearing in the messages is that of the latest hit.
            foreach (var arc in arcs.arcs.Where(x => x.gameObject.activeSelf))
            {
                var ar = arc.rectTransform!.GetScreenRect();
                Assert.True(ar.xMin >= 0 && ar.yMin >= 0 && ar.xMax <= width && ar.yMax <= height, $"the arc at {bearing} degrees {ar} leaves the {width}x{height} window");
                foreach (var name in names)
                {
                    var panel = ui.Find(name)!;
                    if (!Overlap(ar, panel.gameObject.GetComponent<RectTransform>()!.GetScreenRect())) continue;
                    covered++;
                    // Later siblings are drawn on top, so the arc needs the higher index. This is
                    // checked only for panels the arc really overlaps.
                    Assert.True(arc.transform.GetSiblingIndex() > panel.GetSiblingIndex(), $"{name} draws over the damage arc from {bearing} degrees at {width}x{height}");
                }
            }
        }
        // The ring does reach the panels at these sizes, so the order was put to the test.
        Assert.True(covered > 0);
    }

    [Fact]
    public void The_touch_controls_hide_for_the_keyboard_and_come_back_on_a_touch_or_by_the_setting()
    {
        using var w = Fight();
        var canvas = w.gm.mobileControls.GetComponent<Canvas>()!;
        // Nothing used yet: a desktop shows no touch controls.
        Assert.False(canvas.enabled);
        // Sets the last used device by hand, as a real touch would; the controls react in the next
        // step.
        w.engine.Input.LastDevice = InputDevice.Touch;
        w.engine.Step(SceneWorld.Step);
        Assert.True(canvas.enabled);
        var fire = w.gm.mobileControls.transform.Find("Fire")!.gameObject.GetComponent<TouchButton>()!;
        // Held down before the switch to the keyboard, so there is something to release. Otherwise
        // a button could stay pressed with no visible control to let it go.
        fire.Press();
        w.engine.Input.LastDevice = InputDevice.KeyboardMouse;
        w.engine.Step(SceneWorld.Step);
        Assert.False(canvas.enabled);
        // Hiding lets go of what the controls held.
        Assert.False(fire.isHeld);
        // No step follows before the check: setting the mode must take effect at once, whereas a
        // change of device is picked up by a frame.
        TouchControlsVisibility.mode = TouchControlsMode.Shown;
        Assert.True(canvas.enabled);
        // A fixed mode outranks the device: Shown keeps the controls up for a gamepad, and Hidden
        // below keeps them away even after a touch.
        w.engine.Input.LastDevice = InputDevice.Gamepad;
        w.engine.Step(SceneWorld.Step);
        Assert.True(canvas.enabled);
        TouchControlsVisibility.mode = TouchControlsMode.Hidden;
        w.engine.Input.LastDevice = InputDevice.Touch;
        w.engine.Step(SceneWorld.Step);
        Assert.False(canvas.enabled);
    }
}
