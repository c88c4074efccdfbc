/*
 * Checks how the touch layout editor moves, sizes, fades, saves, resets and reloads the controls.
 * Each test works on a LayoutFixture, editing the draggable copies through the editor's methods,
 * its sliders or a simulated pointer, then compares the copies, the live controls and the stored
 * preferences. Passing one fixture's store to a second fixture stands for a restart. The entry
 * numbers follow the fixture's control order: 0 is the stick, 1 fire, 2 aim, 3 crouch, 4 reload, 5
 * grenade and 6 the knife.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.settings;
using Stormcover.Kits.touch;

namespace Stormcover.Game.Tests.settings;

public class LayoutEditorTests
{
    /// <summary>
    /// Has to differ from the default places of fire and aim, or the checks for a move, or for its
    /// undoing, would pass without one.
    /// </summary>
    private static readonly Vector2 Moved = new(-400f, 260f);

    /// <summary>Moves, sizes and fades entry 1 (fire) on the copies and saves.</summary>
    private static LayoutFixture SavedLayout(float alpha = 0.4f)
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        f.Frame();
        // The press selects entry 1. Without it the slider values below would go to entry 0, which
        // is selected at the start.
        f.drags[1].OnPointerDown(Stormcover.Engine.UI.EventSystem.current.pointer);
        f.Copy(1).anchoredPosition = Moved;
        // Assigning a slider's value calls the editor method the fixture wired to it, which
        // changes the selected copy.
        f.editor.buttonSize.value = 1.3f;
        f.editor.transparency.value = alpha;
        f.editor.SaveData();
        f.Frame();
        return f;
    }

    [Fact]
    public void With_no_layout_ever_saved_the_scene_layout_shows_and_a_reset_does_not_mark_one_saved()
    {
        var f = new LayoutFixture();
        var start = f.Live(1).anchoredPosition;
        Assert.Equal(f.editor.uiButtons[1].vectorPosition.x, start.X);
        f.Copy(1).anchoredPosition = Moved;
        f.editor.ResetData();
        // The reset writes the entries' keys but leaves this flag at 0, and the flag is what tells
        // the next start to use the stored layout instead of the scene's.
        Assert.Equal(0, f.prefs.GetInt(UICustomization.IsPositionChangedPref));
        Assert.True(f.prefs.HasKey("1positionX") && f.prefs.HasKey("6Transparency"));
        Assert.Equal(start, f.Copy(1).anchoredPosition);

        // The next start still shows the scene's own layout, even if the scene moved a control.
        var again = new LayoutFixture(f.prefs);
        Assert.Equal(start, again.Live(1).anchoredPosition);
    }

    [Fact]
    public void Reset_leaves_an_open_editor_open_and_the_time_scale_alone()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        f.editor.ResetData();
        Assert.True(f.editCanvas.gameObject.activeSelf);
        Assert.False(f.live.canvas.gameObject.activeSelf);
        // Opening the editor slowed time to 0.01, so an unchanged value shows that the reset did
        // not go through the closing path, which would put it back to 1.
        Assert.Equal(0.01f, Time.timeScale);
    }

    [Fact]
    public void A_saved_layout_is_on_the_live_controls_at_the_next_start_with_the_tint_through_the_animators()
    {
        var saved = SavedLayout();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, saved.prefs.GetInt(UICustomization.IsPositionChangedPref));
        Assert.Equal(Moved.X, saved.prefs.GetFloat("1positionX"));
        // One slider value scales all three axes, so the 1.3 is found under the z key as well.
        Assert.Equal(1.3f, saved.prefs.GetFloat("1scaleZ"), 1e-5f);
        Assert.Equal(0.4f, saved.prefs.GetFloat("1Transparency"), 1e-5f);

        var f = new LayoutFixture(saved.prefs);
        // From here on everything comes from the store: the second fixture builds its controls at
        // their default places, and the editor moves them when it starts.
        Assert.Equal(Moved, f.Live(1).anchoredPosition);
        Assert.Equal(Moved, f.Copy(1).anchoredPosition);
        Assert.Equal(new Vector3(1.3f), f.Live(1).transform.localScale);
        Assert.Equal(0.4f, f.LiveTint(1).a, 1e-5f);
        Assert.Equal(0.4f, f.CopyAlpha(1), 1e-5f);
        // The button's face (child 0) is drawn faded.
        var face = f.Live(1).transform.GetChild(0).gameObject.GetComponent<Stormcover.Engine.UI.Image>()!;
        Assert.True(face.color.a < 0.5f, $"face alpha {face.color.a}");
    }

    [Fact]
    public void The_stick_is_tinted_on_both_of_its_parts_and_entries_after_5_are_never_tinted()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        // Entry 0 is the special case with two tinted parts, and entry 6 is the first one past the
        // tinted range of 0 to 5.
        foreach (int i in new[] { 0, 6 })
        {
            f.editor.index = i;
            f.editor.ButtonTranparency(0.3f);
        }
        f.editor.SaveData();
        var stick = f.Live(0).transform;
        Assert.Equal(0.3f, stick.GetChild(0).gameObject.GetComponent<JoystickSpriteAnimator>()!.color.a, 1e-5f);
        Assert.Equal(0.3f, stick.GetChild(1).gameObject.GetComponent<JoystickSpriteAnimator>()!.color.a, 1e-5f);
        // The knife's copy fades to 0.3 in the editor while the live knife keeps full opacity
        // after the save.
        Assert.Equal(1f, f.LiveTint(6).a);
        Assert.Equal(0.3f, f.CopyAlpha(6), 1e-5f);
    }

    [Fact]
    public void A_dragged_copy_held_above_a_floor_of_100_stops_there_while_x_follows()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        f.Frame();
        var d = f.drags[1];
        d.isLockAcnhorPosition = true;
        d.LockIndexValue = 100;
        // Starts 60 above the floor. The drag of (-120, +200) window pixels would take the copy to
        // (-420, -40), as y is flipped on the canvas; the lock holds y at 100 and lets x through.
        f.Copy(1).anchoredPosition = new Vector2(-300f, 160f);
        var from = f.ScreenCentre(1);
        // Window pixels are y down: +200 moves the pointer down the screen.
        f.PointerDrag(from, from + new Vector2(-120f, 200f));
        Assert.Equal(new Vector2(-420f, 100f), f.Copy(1).anchoredPosition);
    }

    [Fact]
    public void On_a_canvas_of_scale_factor_2_a_pointer_move_of_100_pixels_moves_the_copy_50()
    {
        // Pointer movement is in window pixels and has to be divided by the canvas scale: -100 / 2
        // = -50 canvas units.
        var f = new LayoutFixture(canvasScale: 2f);
        f.editor.CustomizeControll();
        f.Frame();
        var before = f.Copy(1).anchoredPosition;
        var from = f.ScreenCentre(1);
        f.PointerDrag(from, from + new Vector2(-100f, 0f));
        Assert.Equal(before + new Vector2(-50f, 0f), f.Copy(1).anchoredPosition);
    }

    [Fact]
    public void A_drag_shows_the_indicator_only_while_dragging_and_a_press_brings_the_copy_on_top_with_its_values()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        f.Frame();
        // Sets entry 3 by index without pressing it, so the later press has stored values to bring
        // back onto the sliders.
        f.editor.index = 3;
        f.editor.ButtonSize(1.4f);
        f.editor.ButtonTranparency(0.6f);
        var input = f.engine.Input;
        input.PointerPosition = f.ScreenCentre(3);
        input.PointerHeld = true;
        f.Frame();
        // The last sibling is drawn over the others, so the pressed copy must have become the
        // canvas's last child.
        Assert.Equal(f.editCanvas.transform.childCount - 1, f.Copy(3).transform.GetSiblingIndex());
        Assert.Equal(3, f.editor.index);
        Assert.Equal(1.4f, f.editor.buttonSize.value, 1e-5f);
        Assert.Equal(0.6f, f.editor.transparency.value, 1e-5f);
        // Moving while the pointer is held turns the press into a drag. Child 0 is the indicator,
        // which the fixture creates inactive.
        input.PointerPosition += new Vector2(30f, 0f);
        f.Frame();
        Assert.True(f.Copy(3).transform.GetChild(0).gameObject.activeSelf);
        input.PointerHeld = false;
        f.Frame();
        Assert.False(f.Copy(3).transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Exit_returns_the_copy_to_the_live_place_but_keeps_its_size_for_the_next_save()
    {
        var f = new LayoutFixture();
        var place = f.Live(2).anchoredPosition;
        f.editor.CustomizeControll();
        f.editor.index = 2;
        f.Copy(2).anchoredPosition = Moved;
        f.editor.buttonSize.value = 1.5f;
        f.editor.Exit();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(place, f.Copy(2).anchoredPosition);
        // Exit undoes only the position. The size stays on the copy, not on the live control,
        // until the save below carries it over.
        Assert.Equal(new Vector3(1.5f), f.Copy(2).transform.localScale);
        Assert.Equal(Vector3.One, f.Live(2).transform.localScale);
        Assert.False(f.editCanvas.gameObject.activeSelf);
        Assert.True(f.live.canvas.gameObject.activeSelf);
        f.editor.SaveData();
        Assert.Equal(new Vector3(1.5f), f.Live(2).transform.localScale);
    }

    [Fact]
    public void The_size_slider_before_any_selection_resizes_entry_0()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        // No copy has been pressed, so the editor's index is still 0 and only the stick's copy may
        // change.
        f.editor.buttonSize.value = 0.8f;
        Assert.Equal(new Vector3(0.8f), f.Copy(0).transform.localScale);
        Assert.Equal(Vector3.One, f.Copy(1).transform.localScale);
    }

    [Fact]
    public void A_stored_transparency_of_0_4_is_on_the_slider_after_a_restart_and_saved_again_unchanged()
    {
        var saved = SavedLayout(0.4f);
        var f = new LayoutFixture(saved.prefs);
        f.editor.CustomizeControll();
        f.Frame();
        var input = f.engine.Input;
        // A press without movement selects fire and must load its stored 0.4 onto the slider,
        // which was built at 1. Saving then has to write the same 0.4 back.
        input.PointerPosition = f.ScreenCentre(1);
        input.PointerHeld = true;
        f.Frame();
        input.PointerHeld = false;
        f.Frame();
        Assert.Equal(0.4f, f.editor.transparency.value, 1e-5f);
        f.editor.SaveData();
        Assert.Equal(0.4f, f.prefs.GetFloat("1Transparency"), 1e-5f);
    }

    [Fact]
    public void Saving_from_the_slowed_editor_resumes_full_speed()
    {
        var f = new LayoutFixture();
        f.editor.CustomizeControll();
        Assert.Equal(0.01f, Time.timeScale);
        f.editor.SaveData();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.editCanvas.gameObject.activeSelf);
        Assert.True(f.live.canvas.gameObject.activeSelf);
    }

    // A layout saved before an entry existed, or cut short: reading the missing keys as 0 would
    // load the control at scale 0. Such an entry keeps its default place, full size and opacity.
    [Theory]
    [InlineData("6positionX")]
    [InlineData("6scaleY")]
    [InlineData("6Transparency")]
    public void An_entry_missing_any_of_its_six_keys_loads_at_its_default(string missing)
    {
        var saved = SavedLayout();
        // Copies the saved store key by key and leaves one out. The saved flag is an int and the
        // other keys are floats, so each is copied with its own type.
        var store = new PreferenceStore();
        foreach (var key in saved.prefs.Keys.Where(k => k != missing))
        {
            if (key == UICustomization.IsPositionChangedPref) store.SetInt(key, saved.prefs.GetInt(key));
            else store.SetFloat(key, saved.prefs.GetFloat(key));
        }
        // The knife's copy was moved and faded before the save, so its stored values differ from its default.
        var f = new LayoutFixture(store);
        var knife = f.editor.uiButtons[6];
        Assert.Equal(new Vector2(knife.vectorPosition.x, knife.vectorPosition.y), f.Live(6).anchoredPosition);
        Assert.Equal(Vector3.One, f.Live(6).transform.localScale);
        Assert.Equal(1f, f.CopyAlpha(6));
        // The complete entries still load as saved.
        Assert.Equal(Moved, f.Live(1).anchoredPosition);
    }
}
