/*
 * Drives the settings menu, the keys page, the layout editor, the subtitles and the privacy
 * choices inside a running level 7 fight. A test builds a SettingsWorld, changes input or an
 * option, steps the engine by frames so that the scene can react, and then reads the scene, the
 * preferences and the time scale. The game manager, the options and the time scale are static, so
 * a world has to be disposed before the next one is built. Only the preference store crosses from
 * one world to another, as an object or through a directory, and that is how a restart is
 * imitated.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Game.settings;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.Tests.settings;

/// <summary>A real gameplay scene of level 7 in the middle of its fight, on a store that can outlive it.</summary>
internal sealed class SettingsWorld : IDisposable
{
    /// <summary>
    /// Frame and Run both step by this amount, so Run(1.0) is 30 frames and Run(0.5) is 15.
    /// </summary>
    public const double Step = 1.0 / 30.0;
    public readonly GameEngine engine;

    /// <summary>
    /// The statics are reset first so that nothing from an earlier world reaches this one, and the
    /// selected level must match the scene that is loaded, here 7 for both. Pass a store to start
    /// from saved preferences; with null the engine has to come up with its own, which the tests
    /// treat as fresh. The fixed seed makes the fight repeatable.
    /// </summary>
    public SettingsWorld(PreferenceStore? prefs = null)
    {
        GameStatics.Reset();
        LevelManager.selectedLevel = 7;
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 11, Prefs = prefs });
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(GameplayScenes.SceneFor(7)!);
        Run(1.0);
        // Every test relies on the fight being on, so a scene that needs longer than one second to
        // start fails here with a clear message and not at some later check.
        Assert.True(gm.gameplayUI.activeInHierarchy, "the fight is not on");
    }

    /// <summary>
    /// Looked up on each access, so it follows the instance of the scene now loaded. Without a
    /// scene it is null and the first use throws.
    /// </summary>
    public GameManager gm => GameManager.instance!;
    /// <summary>
    /// Has to be found while its screen is closed too, because the tests read isOpen after leaving
    /// the settings.
    /// </summary>
    public SettingsMenu menu => EngineObject.FindObjectOfType<SettingsMenu>()!;
    public LayoutEditor layout => menu.layoutEditor!;
    public InputModel input => engine.Input;

    public void Run(double seconds)
    {
        // The small margin absorbs rounding in the summed steps: 30 steps of 1/30 may add up to a
        // hair under 1.0, which would otherwise cost a 31st frame. A time that is not a multiple
        // of the step is rounded up to whole frames.
        for (double t = 0; t < seconds - 1e-9; t += Step) engine.Step(Step);
    }

    public void Frame() => engine.Step(Step);

    /// <summary>A key tap as the host reports it: held for one frame, then let go.</summary>
    public void Tap(string button)
    {
        input.SetButton(button, true);
        Frame();
        // The release needs a frame of its own; otherwise two taps of one button in a row would
        // look like a single long hold.
        input.SetButton(button, false);
        Frame();
    }

    /// <summary>
    /// Deflects an axis for one frame and centres it for the next, so that each push counts as one
    /// move of the selection or one change of a value. A vertical push of -1 goes one row down, a
    /// horizontal push of 1 raises the selected value or moves to the next tab.
    /// </summary>
    public void Push(string axis, float value)
    {
        input.SetAxis(axis, value);
        Frame();
        input.SetAxis(axis, 0f);
        Frame();
    }

    /// <summary>
    /// Expects a running fight with no pause screen, since the same button would close one that is
    /// open. The selection starts on the first pause entry, one push down reaches the settings, and
    /// afterwards the tab bar holds the selection.
    /// </summary>
    public void OpenSettingsByKeys()
    {
        Tap(InputNames.Pause);
        Assert.True(gm.pause.activeSelf);
        Push(InputNames.Vertical, -1f);
        Tap(InputNames.Submit);
        Assert.True(menu.isOpen);
    }

    /// <summary>
    /// Clears the statics but leaves the store usable, which lets a test hand it to a second world.
    /// </summary>
    public void Dispose() => GameStatics.Reset();
}

public class SettingsSceneTests
{
    [Fact]
    public void The_keys_alone_reach_the_settings_from_the_pause_screen_change_a_row_and_go_back()
    {
        using var w = new SettingsWorld();
        w.OpenSettingsByKeys();
        var horizontal = w.gm.player.GetComponent<PlayerInput>()!.horizontalRotateSpeed;
        // The tab bar first, then the sensitivity row.
        w.Push(InputNames.Vertical, -1f);
        w.Push(InputNames.Horizontal, 1f);
        // On a fresh store the push lifts the sensitivity from 0.3 to 0.4. The horizontal speed is
        // ten times that value, so it gains exactly 1.
        Assert.Equal(horizontal + 1f, w.gm.player.GetComponent<PlayerInput>()!.horizontalRotateSpeed, 1e-4f);
        Assert.Equal(0.4f, w.engine.Prefs.GetFloat(Settings.AimSensPref), 1e-5f);
        // Esc leaves the settings for the pause screen; it does not resume the fight as well.
        w.Tap(InputNames.Pause);
        Assert.False(w.menu.isOpen);
        Assert.True(w.gm.pause.activeSelf);
        // Pausing slows the game to a hundredth and does not stop it; a check for 0 would miss the
        // pause.
        Assert.Equal(0.01f, Time.timeScale);
        w.Tap(InputNames.Pause);
        Assert.False(w.gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_settings_stay_whole_and_clear_of_a_banner_ad_and_hide_the_pause_screen_under_them(int width, int height)
    {
        using var w = new SettingsWorld();
        // The size changes after the scene has been built, so the canvas has to follow a resize
        // and not just the size it started with.
        w.engine.ScreenWidth = width;
        w.engine.ScreenHeight = height;
        ads.TestBanner.Show(w.engine, SettingsWorld.Step);
        w.OpenSettingsByKeys();
        w.Frame();
        var screen = w.menu.screen;
        var size = screen.GetComponent<Canvas>()!.size;
        var panel = screen.transform.Find("Panel")!.gameObject.GetComponent<Image>()!;
        // Full opacity is what hides the pause screen, which stays active underneath.
        Assert.Equal(1f, panel.color.a);
        var r = panel.rectTransform!.frame.canvasRect;
        // Y grows upwards in canvas units and the banner takes the strip from 0 to BannerHeight,
        // so the lower edge of the panel must not go below that height.
        Assert.True(r.min.Y >= Kits.adnetworks.AdScreen.BannerHeight && r.max.Y <= size.Y && r.min.X >= 0 && r.max.X <= size.X,
            $"the panel spans {r.min}..{r.max} on {size}");
        // The pause screen has active buttons of its own, so the search is narrowed to children of
        // the settings screen.
        var buttons = EngineObject.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy && b.transform.IsChildOf(screen.transform)).ToList();
        // Also keeps the loop below from passing on an empty list.
        Assert.Contains(buttons, b => b.gameObject.name == "BackButton");
        foreach (var b in buttons)
        {
            var br = b.GetComponent<RectTransform>()!.frame.canvasRect;
            Assert.True(br.min.Y >= Kits.adnetworks.AdScreen.BannerHeight, $"{b.gameObject.name} reaches down to {br.min.Y}");
        }
    }

    [Fact]
    public void A_key_bound_on_the_keys_page_drives_its_input_and_survives_a_restart()
    {
        // The restart is played through real files: the second store knows only what the first one
        // wrote to this directory. The finally block removes it even when a check fails.
        var dir = Directory.CreateTempSubdirectory("stormcover-keys-");
        try
        {
            using (var w = new SettingsWorld(PreferenceStore.Open(dir.FullName, new Logger())))
            {
                w.OpenSettingsByKeys();
                // With the tab bar selected, a push to the right turns to the keys page, which
                // makes it active and lets the search below find it.
                w.Push(InputNames.Horizontal, 1f);
                var page = EngineObject.FindObjectOfType<BindingsPage>()!;
                var reload = page.rows.Single(r => r.input == InputNames.Reload);
                // Pressing a slot starts a capture, and the slot shows the waiting text until a
                // key is reported. The page takes the reported key over in the next frame.
                reload.slots[0].Press();
                Assert.True(w.input.Bindings.Capturing);
                Assert.Equal(BindingsPage.Waiting, reload.slotTexts[0].text);
                // The host sees T go down.
                w.input.Bindings.ReportCaptured(KeyCode.T);
                w.Frame();
                Assert.Equal("T", reload.slotTexts[0].text);
                // The predicate plays the keyboard by saying which keys are down. Asking with T
                // alone and then with R alone proves that T replaced R and was not added to it.
                Assert.True(w.input.Bindings.IsHeld(InputNames.Reload, k => k == KeyCode.T));
                Assert.False(w.input.Bindings.IsHeld(InputNames.Reload, k => k == KeyCode.R));

                // T on grenade too: both show the clash.
                var grenade = page.rows.Single(r => r.input == InputNames.ThrowGrenade);
                // Uses the second slot so that the default G stays in the first, as checked after
                // the restart. It also shows that a clash is found across different slots.
                grenade.slots[1].Press();
                w.input.Bindings.ReportCaptured(KeyCode.T);
                w.Frame();
                Assert.Equal(page.conflict, reload.slotTexts[0].color);
                Assert.Equal(page.conflict, grenade.slotTexts[1].color);
                Assert.Contains("RELOAD", page.conflictLine!.text);
                Assert.Contains("GRENADE", page.conflictLine.text);
                // Has to come before the second store is opened, or that store might read the
                // directory without the new keys.
                w.engine.FlushStoreAtExit();
            }
            using (var again = new SettingsWorld(PreferenceStore.Open(dir.FullName, new Logger())))
            {
                var b = again.input.Bindings;
                Assert.Equal(KeyCode.T, b.Get(InputNames.Reload, 0));
                Assert.Equal(KeyCode.T, b.Get(InputNames.ThrowGrenade, 1));
                Assert.Equal(KeyCode.G, b.Get(InputNames.ThrowGrenade, 0));
                // The settings were not opened in this world, so the page is still inactive and
                // the search must include it.
                EngineObject.FindObjectOfType<BindingsPage>(includeInactive: true)!.ResetAll();
                Assert.Equal(KeyCode.R, b.Get(InputNames.Reload, 0));
                // Both slots are stored as one text in slot order, with None for an empty slot. A
                // reset writes the defaults out.
                Assert.Equal("R,None", again.engine.Prefs.GetString(PlayerOptions.BindingKey(InputNames.Reload)));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Every option beyond the first rows: set, then read back by a new scene on the same store.
    public static TheoryData<string, Action, Func<GameEngine, bool>> Options => new()
    {
        { "scoped", () => PlayerOptions.ScopedSensitivity = 0.35f, e => GameManager.instance!.player.GetComponent<PlayerInput>()!.scopedLookFactor == 0.35f },
        { "pad look", () => PlayerOptions.PadLookSensitivity = 2.5f, e => e.Input.Bindings.GamepadLookSensitivity == 2.5f },
        { "dead zone", () => PlayerOptions.PadDeadZone = 0.3f, e => e.Input.Bindings.GamepadDeadZone == 0.3f },
        { "invert", () => PlayerOptions.PadInvertY = true, e => e.Input.Bindings.GamepadInvertY },
        { "focus", () => PlayerOptions.PauseOnFocusLoss = false, _ => !PlayerOptions.PauseOnFocusLoss },
        { "touch", () => PlayerOptions.TouchControls = TouchControlsMode.Shown, _ => TouchControlsVisibility.mode == TouchControlsMode.Shown },
        { "snap", () => PlayerOptions.SnapToGrid = true, _ => LayoutGrid.enabled },
        { "palette", () => PlayerOptions.ColourBlindPalette = true, _ => Crosshair.main!.color == CombatPalette.ColourBlindSafe.crosshair },
        { "subtitles", () => PlayerOptions.Subtitles = true, _ => PlayerOptions.Subtitles },
        { "ui scale", () => PlayerOptions.UiScale = 1.2f, e => e.UiScale == 1.2f },
        { "motion", () => PlayerOptions.ReduceShakeAndFlashes = true, _ => GameManager.instance!.player.GetComponent<Motor>()!.shakeScale == PlayerOptions.ReducedShake },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_takes_effect_at_once_and_reads_back_after_a_restart(string name, Action set, Func<GameEngine, bool> inEffect)
    {
        // Declared outside the using block so that it outlives the first world and can be given to
        // the second.
        PreferenceStore store;
        using (var w = new SettingsWorld())
        {
            // An option that already had the tested value would make the two later checks pass
            // without proving anything.
            Assert.False(inEffect(w.engine), $"{name} is already in effect on a fresh store");
            set();
            // No frame is stepped after the setter, so the setter itself has to push the value to
            // whatever uses it.
            Assert.True(inEffect(w.engine), $"{name} did not take effect at once");
            store = w.engine.Prefs;
        }
        using var again = new SettingsWorld(store);
        // Building the second world reset the statics, so the value has to come from the store.
        Assert.True(inEffect(again.engine), $"{name} did not read back");
    }

    [Fact]
    public void Losing_the_focus_pauses_the_fight_and_getting_it_back_does_not_resume()
    {
        using var w = new SettingsWorld();
        w.input.HasFocus = false;
        w.Frame();
        Assert.True(w.gm.pause.activeSelf);
        Assert.Equal(0.01f, Time.timeScale);
        w.input.HasFocus = true;
        // A full second of frames gives an unwanted resume time to show itself.
        w.Run(1);
        Assert.True(w.gm.pause.activeSelf);
        Assert.Equal(0.01f, Time.timeScale);
    }

    [Fact]
    public void With_the_focus_pause_turned_off_a_lost_focus_changes_nothing()
    {
        using var w = new SettingsWorld();
        // Set while the fight is already on, so the option must be consulted when the focus goes
        // and not just at the start of the scene.
        PlayerOptions.PauseOnFocusLoss = false;
        w.input.HasFocus = false;
        w.Run(0.5);
        Assert.False(w.gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_layout_with_a_control_off_screen_asks_before_it_is_saved()
    {
        using var w = new SettingsWorld();
        // Opened first so that the editor has a pause screen to go back to after saving.
        w.Tap(InputNames.Pause);
        w.menu.Open();
        w.menu.OpenLayoutEditor();
        w.Frame();
        var editor = w.layout;
        // Entry 1 is the fire control, and this anchored position puts it beyond the edge of the
        // screen.
        editor.editor.uiButtons[1].dragableButton.anchoredPosition = new Vector2(400f, 100f);
        editor.RequestSave();
        Assert.True(editor.warning.activeSelf);
        Assert.Contains("FIRE", editor.warningText.text);
        // Asking to save writes nothing while the warning is up, so the flag for a changed layout
        // is still 0.
        Assert.Equal(0, w.engine.Prefs.GetInt(UICustomization.IsPositionChangedPref));
        editor.KeepEditing();
        Assert.False(editor.warning.activeSelf);
        Assert.True(editor.editor.drageableUICanvas.activeSelf);

        // Going back to editing kept the control where it was, so this request warns again and the
        // confirmation then saves it.
        editor.RequestSave();
        editor.ConfirmSave();
        Assert.Equal(1, w.engine.Prefs.GetInt(UICustomization.IsPositionChangedPref));
        // The key is the index of the control followed by the field name. The position is stored
        // as it was set, not pulled back onto the screen.
        Assert.Equal(400f, w.engine.Prefs.GetFloat("1positionX"));
        // Saving goes back to the pause screen the editor was opened from; resuming is the player's call.
        Assert.True(w.gm.pause.activeSelf);
        Assert.Equal(0.01f, Time.timeScale);
        Assert.True(w.gm.mobileControls.activeSelf);
        w.Tap(InputNames.Pause);
        Assert.False(w.gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_left_handed_preset_mirrors_each_control_across_the_screen()
    {
        using var w = new SettingsWorld();
        w.menu.OpenLayoutEditor();
        w.Frame();
        var editor = w.layout;
        // ToArray reads the centres now; a lazy query would run after the mirroring and compare
        // the new layout with itself.
        var before = editor.editor.uiButtons.Select(b => b.dragableButton.GetScreenRect().center).ToArray();
        editor.LeftHanded();
        for (int i = 0; i < before.Length; i++)
        {
            var after = editor.editor.uiButtons[i].dragableButton.GetScreenRect().center;
            // A centre at x goes to width minus x: on a screen 1280 wide, 200 becomes 1080. The
            // height does not change.
            Assert.Equal(w.engine.ScreenWidth - before[i].X, after.X, 0.01f);
            Assert.Equal(before[i].Y, after.Y, 0.01f);
        }
        Assert.Empty(editor.OffScreen());
    }

    [Fact]
    public void With_snap_on_a_real_drag_lands_the_control_on_the_grid()
    {
        using var w = new SettingsWorld();
        PlayerOptions.SnapToGrid = true;
        w.menu.OpenLayoutEditor();
        w.Frame();
        var copy = w.layout.editor.uiButtons[1].dragableButton;
        var from = copy.GetScreenRect().center;
        w.input.PointerPosition = from;
        w.input.PointerHeld = true;
        // This frame lets the editor see the press on the control before the pointer moves, which
        // is what starts the drag.
        w.Frame();
        for (int s = 1; s <= 6; s++)
        {
            // Spreads the drag over six frames: the offset is (-18.5, -26.5) after the third and
            // (-37, -53) after the last.
            w.input.PointerPosition = from + new Vector2(-37f * s / 6f, -53f * s / 6f);
            w.Frame();
        }
        w.input.PointerHeld = false;
        w.Frame();
        var p = copy.anchoredPosition;
        Assert.Equal(0f, p.X % LayoutGrid.DefaultStep, 0.001f);
        Assert.Equal(0f, p.Y % LayoutGrid.DefaultStep, 0.001f);
        // The copy is what gets dragged, while the control itself keeps its place. Without this
        // check a copy that never moved could pass if it already lay on the grid.
        Assert.NotEqual(w.layout.editor.uiButtons[1].controllButton.anchoredPosition, p);
    }

    [Fact]
    public void A_sniper_glint_gets_a_caption_when_subtitles_are_on()
    {
        using var w = new SettingsWorld();
        var subs = EngineObject.FindObjectOfType<Subtitles>()!;
        var brain = EngineObject.FindObjectsOfType<FighterBrain>().First();
        // The brain shows its glint just before it fires; here the test holds it up.
        brain.enabled = false;
        brain.aimGlint = new GameObject("TestGlint");
        w.Run(0.5);
        Assert.Equal("", subs.line);
        // The glint is already showing when the option goes on, so the caption must follow the
        // present state and not just the moment a glint appears.
        PlayerOptions.Subtitles = true;
        w.Run(0.5);
        Assert.Equal(Subtitles.GlintLine, subs.line);
        brain.aimGlint.SetActive(false);
        w.Run(0.5);
        // Rules out the glint caption alone, as some other line may be showing by now.
        Assert.NotEqual(Subtitles.GlintLine, subs.line);
    }

    [Fact]
    public void Privacy_choices_ask_again_and_the_ad_networks_get_the_new_answer_at_once()
    {
        using var w = new SettingsWorld();
        var rig = Stormcover.Game.ads.AdsTestRig.Create(w.engine, consent: true);
        rig.Settle();
        // The starting answer has to be the opposite of the one given later, or the change could
        // not be seen.
        Assert.Equal(Stormcover.Kits.adnetworks.DataUseConsent.YesBehavioral, rig.Networks.Secondary.Consent);
        w.Tap(InputNames.Pause);
        w.menu.Open();
        w.menu.PrivacyChoices();
        var privacy = EngineObject.FindObjectOfType<PrivacyChoices>()!;
        Assert.True(privacy.panel.activeSelf);
        Assert.Contains("ALLOWED", privacy.current.text);
        // By keys: the first answer is reject.
        w.Tap(InputNames.Submit);
        Assert.False(privacy.panel.activeSelf);
        // The default of -1 tells a stored refusal, 0, from no stored answer at all.
        Assert.Equal(0, w.engine.Prefs.GetInt(Stormcover.Game.ads.AdsManager.ConsentKey, -1));
        Assert.Equal(Stormcover.Kits.adnetworks.DataUseConsent.NoBehavioral, rig.Networks.Secondary.Consent);
        // Still in the same scene, the settings still open.
        Assert.True(w.menu.isOpen);
        Assert.True(w.gm.IsAlive());
    }
}
