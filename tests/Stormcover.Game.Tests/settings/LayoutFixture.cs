/*
 * Builds a working layout editor in code, with the touch kit's live controls on one canvas and a
 * draggable copy of each on another. The constructor resets the game's statics, creates the engine
 * on the given store, builds the objects and runs one step, so a test starts after the editor's
 * first frame. One index ties everything together: entry i in uiButtons, drags, Copy and Live is
 * the same control. Tests then act through the editor or through the engine's pointer input, and
 * call Frame to let input take effect.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.settings;
using Stormcover.Kits.touch;

namespace Stormcover.Game.Tests.settings;

/// <summary>
/// The layout editor over the touch kit's real controls: the stick, five tinted buttons and the
/// knife after them, each with a draggable copy on an editing canvas (drag ring, tinted ring,
/// icon). The store can come from an earlier fixture, as after a restart.
/// </summary>
internal sealed class LayoutFixture
{
    public const double Step = 0.02;

    public readonly GameEngine engine;
    public UICustomization editor = null!;
    public TouchControls live = null!;
    public Canvas editCanvas = null!;
    public readonly List<DragWindow> drags = new();

    /// <summary>
    /// Passing an earlier fixture's prefs makes the editor start from what that one saved. The
    /// scale applies to the editing canvas only.
    /// </summary>
    public LayoutFixture(PreferenceStore? prefs = null, float canvasScale = 1f)
    {
        GameStatics.Reset();
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Prefs = prefs });
        engine.Build(() => Build(canvasScale));
        engine.Step(Step);
    }

    public PreferenceStore prefs => engine.Prefs;

    public RectTransform Copy(int i) => editor.uiButtons[i].dragableButton;

    public RectTransform Live(int i) => editor.uiButtons[i].controllButton;

    public float CopyAlpha(int i) => UICustomization.ReferenceColour(Copy(i)).a;

    public void Frame() => engine.Step(Step);

    private void Build(float canvasScale)
    {
        live = TouchControlsBuilder.Build();
        // The order sets each control's index, which also begins its preference keys, such as
        // "1positionX" for fire. Reordering would attach stored values and the tests' numbers to
        // other controls.
        RectTransform[] controls = [R(live.look), R(live.fire), R(live.aim), R(live.crouch), R(live.reload), R(live.grenade), R(live.knife)];

        editCanvas = UiBuilder.Canvas("Editing", 20);
        if (canvasScale != 1f) editCanvas.scaleFactor = canvasScale;
        editCanvas.gameObject.SetActive(false);
        var holder = new GameObject("Editor");
        editor = holder.AddComponent<UICustomization>();
        editor.drageableUICanvas = editCanvas.gameObject;
        editor.playerControllCanvas = live.canvas.gameObject;
        // The editor has to exist by now, because the sliders take its methods as their callbacks.
        // Size runs from 0.5 to 1.6 and transparency from 0.1 to 1, both starting at 1.
        editor.buttonSize = UiBuilder.Slider(editCanvas.transform, "Size", UiPlace.At(UiAnchor.Top, 0, -40, 300, 40), 0.5f, 1.6f, 1f, editor.ButtonSize);
        editor.transparency = UiBuilder.Slider(editCanvas.transform, "Transparency", UiPlace.At(UiAnchor.Top, 0, -90, 300, 40), 0.1f, 1f, 1f, editor.ButtonTranparency);

        var entries = new UIButtons[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            // Takes over the live control's anchors, pivot and size, so an anchoredPosition means
            // the same on both and can be passed between them.
            var copy = UiBuilder.Image(editCanvas.transform, c.gameObject.name + " Copy", new UiPlace(c.anchorMin, c.anchorMax, c.pivot, c.anchoredPosition, c.sizeDelta), "circle", Color.black);
            // Must stay the first child, since the drag indicator is looked up as child 0.
            new GameObject("Drag", copy.transform).AddComponent<RectTransform>().gameObject.SetActive(false);
            // Ring and icon ignore the pointer, so a press lands on the copy itself, which carries
            // the DragWindow.
            UiBuilder.Image(copy.transform, "Ring", UiPlace.Fill(), "ring", Color.white).raycastTarget = false;
            UiBuilder.Image(copy.transform, "Icon", UiPlace.Center(40, 40), "fire", Color.white).raycastTarget = false;
            var drag = copy.gameObject.AddComponent<DragWindow>();
            drag.dragRectTransform = copy.rectTransform;
            drag.index = i;
            drags.Add(drag);
            // The position is recorded before the editor's first frame can apply a stored layout,
            // so it is the default place that a reset returns to.
            entries[i] = new UIButtons
            {
                controllButton = c,
                dragableButton = copy.rectTransform!,
                vectorPosition = new VectorPosition { x = c.anchoredPosition.X, y = c.anchoredPosition.Y },
            };
        }
        editor.uiButtons = entries;
    }

    private static RectTransform R(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>The tint a live control's animators carry.</summary>
    public Color LiveTint(int i)
    {
        // Reads child 0 alone; the stick has a second tinted part that needs its own check.
        var first = Live(i).transform.GetChild(0).gameObject;
        return first.GetComponent<SpriteAnimator>()!.color;
    }

    /// <summary>Window pixels (y down) of a copy's centre.</summary>
    public Vector2 ScreenCentre(int i) => Copy(i).GetScreenRect().center;

    /// <summary>A real pointer drag through the engine's input: press, move in steps, release.</summary>
    public void PointerDrag(Vector2 from, Vector2 to, int steps = 8)
    {
        var input = engine.Input;
        input.PointerPosition = from;
        input.PointerHeld = true;
        // Gives the press its own frame at the starting point, before any movement.
        Frame();
        for (int s = 1; s <= steps; s++)
        {
            // The cast avoids integer division, which would hold the pointer at the start until
            // the last step. With 8 steps a move of 200 pixels advances 25 per frame.
            input.PointerPosition = Vector2.Lerp(from, to, s / (float)steps);
            Frame();
        }
        input.PointerHeld = false;
        Frame();
    }
}
