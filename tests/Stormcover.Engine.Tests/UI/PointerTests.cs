/*
 * Drives the pointer over UI objects frame by frame and checks which object is hit and which
 * events it hears, in what order. UiFixture sets the pointer's position and button and steps the
 * engine; PointerRecorder writes the events it receives to a journal, which the tests compare or
 * clear between cases. Hit order, clicks, taps, dragging, button states and scene raycasters are
 * covered in turn. Positions are window pixels from the top-left, so the centre of the default
 * screen is 640, 360.
 */
using System.Numerics;
using Stormcover.Engine.UI;

namespace Stormcover.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void The_latest_sibling_is_hit_first_and_children_before_their_parent()
    {
        var f = new UiFixture();
        var a = f.Box("a", UiPlace.Center(200, 200));
        // Shifted 50 to the right, b spans x 590 to 790 and a spans 540 to 740. Both cover 640,
        // but 560 belongs to a alone.
        var b = f.Box("b", UiPlace.Center(200, 200, 50, 0));
        Assert.Same(b.gameObject, f.HitAt(640, 360));
        Assert.Same(a.gameObject, f.HitAt(560, 360)); // only a reaches out there

        a.transform.SetAsLastSibling();
        Assert.Same(a.gameObject, f.HitAt(640, 360));

        var child = f.Box("child", UiPlace.Center(20, 20), a.transform);
        Assert.Same(child.gameObject, f.HitAt(640, 360));

        // Invisible to the pointer: not a raycast target, disabled, or inactive.
        child.raycastTarget = false;
        Assert.Same(a.gameObject, f.HitAt(640, 360));
        // The child already lets the pointer through, so with a disabled the hit falls to b, the
        // older order notwithstanding.
        a.enabled = false;
        Assert.Same(b.gameObject, f.HitAt(640, 360));
        b.gameObject.SetActive(false);
        Assert.Null(f.HitAt(640, 360));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_hit_first_whatever_the_creation_order()
    {
        var f = new UiFixture();
        var top = UiBuilder.Canvas("top", sortingOrder: 5);
        var low = UiBuilder.Canvas("low", sortingOrder: 1);
        var onTop = f.Box("onTop", UiPlace.Center(100, 100), top.transform);
        var onLow = f.Box("onLow", UiPlace.Center(100, 100), low.transform);
        var onDefault = f.Box("onDefault", UiPlace.Center(100, 100));
        Assert.Same(onTop.gameObject, f.HitAt(640, 360));

        // Below the fixture's own canvas now, so the hits go to low first and then to onDefault,
        // never reaching onTop.
        top.sortingOrder = -1;
        Assert.Same(onLow.gameObject, f.HitAt(640, 360));
        low.gameObject.SetActive(false);
        Assert.Same(onDefault.gameObject, f.HitAt(640, 360));
        // The list runs from the lowest sorting order up, the reverse of the hit order, and leaves
        // out the deactivated canvas.
        Assert.Equal(new[] { "top", "Canvas" }, EventSystem.For(f.engine).canvases.Select(c => c.name));
    }

    [Fact]
    public void A_click_fires_on_release_over_the_object_that_was_pressed_only()
    {
        var f = new UiFixture();
        // The boxes are centred on x 440 and 840, the positions pressed below, with a wide gap
        // between them.
        var a = f.Box("a", UiPlace.Center(100, 100, -200, 0));
        var b = f.Box("b", UiPlace.Center(100, 100, 200, 0));
        var journal = new List<string>();
        a.gameObject.AddComponent<PointerRecorder>().journal = journal;
        b.gameObject.AddComponent<PointerRecorder>().journal = journal;

        // Position and button change in the same frame, so the enter is heard just before the
        // press.
        f.Down(440, 360);
        Assert.Equal(new[] { "a.enter", "a.down" }, journal);
        f.Up(440, 360);
        Assert.Equal(new[] { "a.enter", "a.down", "a.up", "a.click" }, journal);

        // Released over another object: the pressed one hears the release, nobody is clicked.
        // (A drag handler on a takes the motion, so the press is not cancelled by the drag.)
        journal.Clear();
        f.Down(440, 360);
        f.MoveTo(840, 360);
        f.Up(840, 360);
        Assert.DoesNotContain("a.click", journal);
        Assert.DoesNotContain("b.click", journal);
        Assert.DoesNotContain("b.down", journal);
        Assert.Contains("a.up", journal);

        // Away and back again before the release still clicks.
        journal.Clear();
        f.Down(840, 360);
        // Leaves b for an empty spot; the click depends on where the release lands, not on the
        // path taken to it.
        f.MoveTo(1100, 100);
        f.MoveTo(840, 360);
        f.Up(840, 360);
        Assert.Contains("b.click", journal);

        // Pressed outside, released over it: no click.
        journal.Clear();
        f.Down(20, 20);
        f.MoveTo(840, 360);
        f.Up(840, 360);
        Assert.DoesNotContain("b.click", journal);
    }

    [Fact]
    public void A_click_made_whole_between_two_frames_presses_releases_and_clicks_once()
    {
        var f = new UiFixture();
        var a = f.Box("a", UiPlace.Center(100, 100));
        var journal = new List<string>();
        a.gameObject.AddComponent<PointerRecorder>().journal = journal;
        // Gets the enter event out of the way, so the journal below holds just what the tap
        // causes.
        f.MoveTo(640, 360);
        journal.Clear();

        // The held flag stays false throughout: the tap flag alone must yield press, release and
        // click within one step.
        f.engine.Input.PointerTapped = true;
        f.engine.Step(1.0 / 60.0);
        f.engine.Input.PointerTapped = false;
        Assert.Equal(new[] { "a.down", "a.up", "a.click" }, journal);
        // With the flag cleared by the test, another frame must add nothing to the three entries.
        f.engine.Step(1.0 / 60.0);
        Assert.Equal(3, journal.Count);

        // While the pointer is held the tap flag means nothing more: the held press is released once.
        journal.Clear();
        f.Down(640, 360);
        f.engine.Input.PointerTapped = true;
        f.Up(640, 360);
        f.engine.Input.PointerTapped = false;
        Assert.Equal(new[] { "a.down", "a.up", "a.click" }, journal);
    }

    [Fact]
    public void A_button_clicks_its_listeners_only_while_interactable_and_a_label_above_passes_the_click_on()
    {
        var f = new UiFixture();
        int clicks = 0;
        var button = UiBuilder.Button(f.canvas.transform, "Play", UiPlace.Center(300, 100), "PLAY", () => clicks++);
        f.Click(640, 360); // lands on the label child, which bubbles up to the button
        Assert.Equal(1, clicks);

        button.interactable = false;
        f.Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        button.interactable = true;
        // A frame must run for the hover to show in the state after the button is made
        // interactable again.
        f.MoveTo(640, 360);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        f.Down(640, 360);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        // Released off the button, so its state falls back to Normal and the click count stays at
        // 1.
        f.Up(10, 10);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Units are pixels divided by the scale factor: 100 / 2 = 50 on the large screen and 30 / 0.5
    /// = 60 on the small one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 100)]
    [InlineData(2560, 1440, 100, 50)]
    [InlineData(640, 360, 30, 60)]
    public void Drag_motion_arrives_in_pixels_and_divided_by_the_scale_factor_moves_in_canvas_units(int w, int h, float pixels, float units)
    {
        var f = new UiFixture(w, h);
        var img = f.Box("copy", UiPlace.Center(100, 100));
        // Both components on the object handle the drag: this one moves the image, the recorder
        // notes the raw pixels.
        img.gameObject.AddComponent<DragMover>().canvas = f.canvas;
        var rec = img.gameObject.AddComponent<PointerRecorder>();
        float cx = w / 2f, cy = h / 2f;

        f.Down(cx, cy);
        f.MoveTo(cx + pixels, cy);
        Assert.Equal(new Vector2(units, 0), img.rectTransform!.anchoredPosition);
        // Down the window is down the canvas: y of the delta is up.
        f.MoveTo(cx + pixels, cy + pixels);
        Assert.Equal(new Vector2(units, -units), img.rectTransform.anchoredPosition);
        f.Up(cx + pixels, cy + pixels);

        // (Enter and exit come and go as the copy catches up with the pointer a frame later.)
        Assert.Equal(new[] { "copy.down", "copy.begin", $"copy.drag({pixels},0)", $"copy.drag(0,{-pixels})", "copy.up", "copy.click", "copy.end" },
            rec.journal.Where(j => !j.EndsWith("enter") && !j.EndsWith("exit")));
    }

    [Fact]
    public void A_small_motion_below_the_threshold_is_no_drag_but_counts_in_the_first_drag()
    {
        var f = new UiFixture();
        var img = f.Box("copy", UiPlace.Center(300, 300));
        var rec = img.gameObject.AddComponent<PointerRecorder>();
        f.Down(640, 360);
        f.MoveTo(642, 360);
        Assert.DoesNotContain("copy.begin", rec.journal);
        f.MoveTo(660, 360);
        // The drag reports 20, not 18: it is counted from the press at 640, so the 2 pixels of the
        // earlier move are not lost. Skip(2) passes over the enter and the press.
        Assert.Equal(new[] { "copy.begin", "copy.drag(20,0)" }, rec.journal.Skip(2));
    }

    [Fact]
    public void Scene_raycasters_are_asked_only_where_no_ui_is_hit()
    {
        var f = new UiFixture();
        var model = new GameObject("model");
        var rec = model.AddComponent<PointerRecorder>();
        // This raycaster answers with the model at any position, so whether the model hears an
        // event depends on the UI being asked first.
        EventSystem.For(f.engine).AddRaycaster(new FixedRaycaster(model));
        var panel = f.Box("panel", UiPlace.Center(100, 100));

        f.Down(100, 100);
        f.MoveTo(150, 100);
        f.Up(150, 100);
        Assert.Contains("model.drag(50,0)", rec.journal);
        // False although the model was just dragged: objects found by a scene raycaster do not
        // count as being under the pointer here.
        Assert.False(EventSystem.For(f.engine).IsPointerOverGameObject());

        rec.journal.Clear();
        f.Click(640, 360);
        Assert.DoesNotContain("model.down", rec.journal);
        Assert.True(EventSystem.For(f.engine).IsPointerOverGameObject());
        _ = panel;
    }

    [Fact]
    public void A_handler_that_hides_its_own_object_stops_further_events_to_it()
    {
        var f = new UiFixture();
        var b = UiBuilder.Button(f.canvas.transform, "Close", UiPlace.Center(100, 100), "X");
        var rec = b.gameObject.AddComponent<PointerRecorder>();
        // The listener runs during the click itself, after the recorder has already noted the
        // release.
        b.onClick.AddListener(() => b.gameObject.SetActive(false));
        f.Click(640, 360);
        Assert.False(b.gameObject.activeSelf);
        Assert.DoesNotContain("Close.click", rec.journal); // the recorder comes after the button on the object
        f.Click(640, 360);
        // Still the entries of the first click: the second one finds the object inactive and adds
        // nothing.
        Assert.Equal(new[] { "Close.enter", "Close.down", "Close.up" }, rec.journal);
    }

    private sealed class FixedRaycaster(GameObject target) : IPointerRaycaster
    {
        public GameObject? Raycast(Vector2 windowPosition) => target;
    }
}
