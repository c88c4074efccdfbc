/*
 * Drives the UI widgets the way a screen and a player would, and checks what they report back.
 * Apart from the listener-list test, each test builds a fresh UiFixture, makes a widget on its
 * canvas with UiBuilder, and then changes it by property writes, pointer positions or engine
 * steps. Value widgets get a list's Add method as their listener, so the list holds the exact
 * order of notifications. Effects that run over time, the flash and the button tint, are read only
 * after stepping the engine at 60 frames a second.
 */
using System.Numerics;
using Stormcover.Engine.UI;

namespace Stormcover.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// NaN has its own row because it fails every ordered comparison, so a clamp written only with
    /// less-than and greater-than tests would let it through; here it must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_zero_and_one(float set, float expected)
    {
        var f = new UiFixture();
        var bar = UiBuilder.FilledBar(f.canvas.transform, "Slider", UiPlace.Center(300, 20), 0.5f);
        bar.fillAmount = set;
        Assert.Equal(expected, bar.fillAmount);
        // FilledBar hands back the inner "fill" image rather than an object named "Slider"; the
        // "bg" image is its sibling, which is why the search starts from the parent.
        Assert.Equal("fill", bar.name);
        Assert.NotNull(bar.transform.parent!.Find("bg"));
    }

    [Fact]
    public void A_slider_reports_a_value_only_when_it_really_changes()
    {
        var f = new UiFixture();
        var heard = new List<float>();
        // The numbers are minimum 0.5, maximum 2 and starting value 1, and setting that start
        // value reports nothing.
        var s = UiBuilder.Slider(f.canvas.transform, "size", UiPlace.Center(400, 40), 0.5f, 2f, 1f, heard.Add);

        s.value = 1f;          // the same value
        s.value = 1.5f;
        s.value = 5f;          // clamped to 2
        s.value = 7f;          // still 2: nothing new
        // The silent setter stores 0.7, so the assignment after it is no change and 0.7 never
        // reaches the list.
        s.SetValueWithoutNotify(0.7f);
        s.value = 0.7f;
        s.maxValue = 0.6f;     // the value is pulled into the new range
        Assert.Equal(new[] { 1.5f, 2f, 0.6f }, heard);
        Assert.Equal(0.6f, s.value);

        s.wholeNumbers = true; // 0.6 rounds to 1, outside 0.5..0.6; clamps to the range first, then rounds
        Assert.Equal(1f, s.value);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_from_the_pointer_and_moves_fill_and_handle()
    {
        var f = new UiFixture();
        var heard = new List<float>();
        var s = UiBuilder.Slider(f.canvas.transform, "vol", UiPlace.Center(440, 40), 0f, 1f, 0f, heard.Add);
        // The handle slides over 400 units between x 440 and 840 (20-unit ends).
        f.Down(740, 360);
        // The pointer is 300 units along the 400-unit track: (740 - 440) / 400 = 0.75.
        Assert.Equal(0.75f, s.value, 3);
        f.MoveTo(2000, 360);
        Assert.Equal(1f, s.value);
        f.MoveTo(2100, 360); // further out: still 1, nothing reported
        f.Up(2100, 360);
        // The press reports 0.75 and the first move 1; the second move clamps to the same 1 and
        // adds nothing.
        Assert.Equal(2, heard.Count);
        Assert.Equal(1f, s.handleRect!.anchorMin.X);
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_reports_changes_only()
    {
        var f = new UiFixture();
        var heard = new List<bool>();
        var t = UiBuilder.Toggle(f.canvas.transform, "rain", UiPlace.Center(300, 48), "RAIN", false, heard.Add);
        Assert.False(t.graphic!.enabled);
        // A 300-wide toggle centred on x 640 starts at 490, so this click lands at 514, 24 units
        // inside its left edge.
        f.Click(640 - 150 + 24, 360);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        // Already on after the click, so this write is silent and only the next one is reported.
        t.isOn = true;
        t.isOn = false;
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action? once = null;
        // The delegate must be held in a variable to be able to remove itself. Its removal must
        // not make the running pass skip the listener that follows it.
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "once", "always", "always" }, calls);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_starting_from_the_originals()
    {
        var f = new UiFixture();
        var calls = new List<string>();
        var b = UiBuilder.Button(f.canvas.transform, "b", UiPlace.Center(100, 100), "B", () => calls.Add("shared"));
        var copy = EngineObject.Instantiate(b);
        // The copy already carries the "shared" listener; one added here must not leak back into
        // the source button.
        copy.onClick.AddListener(() => calls.Add("copy only"));
        b.Press();
        copy.Press();
        Assert.Equal(new[] { "shared", "shared", "copy only" }, calls);
    }

    [Fact]
    public void A_flash_overlay_flashes_when_its_state_plays_fades_out_and_flashes_again_on_replay()
    {
        var f = new UiFixture();
        var v = UiBuilder.FlashOverlay(f.canvas.transform, "Flash");
        // The overlay answers only to the animator state with this name, so playing "idle" further
        // down leaves it transparent.
        v.stateName = "damage";
        var anim = v.GetComponent<Animator>()!;
        f.engine.Step(1.0 / 60.0);
        Assert.Equal(0f, v.color.a);

        anim.Play("damage");
        f.engine.Step(1.0 / 60.0);
        Assert.Equal(v.maxAlpha, v.color.a);
        // Twenty frames are a third of a second, part of the way through the fade; the forty
        // frames after the replay are enough to finish it.
        for (int i = 0; i < 20; i++) f.engine.Step(1.0 / 60.0);
        float midway = v.color.a;
        Assert.InRange(midway, 0.01f, v.maxAlpha - 0.01f);
        // The same state is played again, so the overlay has to notice a restart and not just a
        // changed state name.
        anim.Play("damage");
        f.engine.Step(1.0 / 60.0);
        Assert.Equal(v.maxAlpha, v.color.a);
        for (int i = 0; i < 40; i++) f.engine.Step(1.0 / 60.0);
        Assert.Equal(0f, v.color.a);

        anim.Play("idle");
        f.engine.Step(1.0 / 60.0);
        Assert.Equal(0f, v.color.a);
        Assert.False(v.raycastTarget);
    }

    [Fact]
    public void Outline_highlight_is_shown_by_enabling_it_and_the_tint_follows_the_button_state()
    {
        var f = new UiFixture();
        var b = UiBuilder.Button(f.canvas.transform, "gun", UiPlace.Center(100, 100), "G", color: Color.white);
        var o = b.gameObject.AddComponent<Outline>();
        o.enabled = false;
        Assert.False(o.isActiveAndEnabled);
        o.enabled = true;
        Assert.True(o.isActiveAndEnabled);

        var img = (Image)b.targetGraphic!;
        Assert.Equal(Color.white, img.drawColor);
        b.interactable = false;
        // Ten frames, about 0.17 seconds, give the tint time to arrive at the disabled colour.
        for (int i = 0; i < 10; i++) f.engine.Step(1.0 / 60.0);
        Assert.Equal(b.colors.disabledColor, img.drawColor);
        Assert.Equal(Color.white, img.color); // the own colour is untouched
    }
}
