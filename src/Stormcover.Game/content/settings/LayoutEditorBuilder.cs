/*
 * Builds the canvas on which the player rearranges the on-screen controls, and wires it to the
 * components that run it. Build puts a UICustomization on the caller's parent object, pairs each
 * live control it finds with a draggable twin made by Copy, and then adds a LayoutEditor to the
 * canvas itself. Tools and Warning come after that, because their buttons bind to methods of those
 * two components and their widgets are stored in the components' fields. The canvas is switched
 * off at the end, so the caller gets back an editor that is complete but hidden.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.gameplay;
using Stormcover.Game.settings;
using Stormcover.Kits.touch;

namespace Stormcover.Game.content.settings;

/// <summary>
/// The control layout editor: a draggable copy of each on-screen control on a canvas of its own
/// (a ring that takes the tint, the control's icon, and a drag ring shown while dragged), and a
/// tool panel with the size and transparency sliders, snap, the left-handed preset, reset, exit
/// and save. The touch kit's stick and its first five buttons are tinted; the knife comes after.
/// </summary>
internal static class LayoutEditorBuilder
{
    /// <summary>The editable controls in store order, and their icons.</summary>
    public static readonly (string Name, string Label, string Icon)[] Entries =
    [
        (TouchControlsBuilder.LookName, "LOOK STICK", "circle"),
        ("Fire", "FIRE", "fire"),
        ("Aim", "AIM", "aim"),
        ("Crouch", "CROUCH", "crouch"),
        ("Reload", "RELOAD", "reload"),
        ("Grenade", "GRENADE", "grenade"),
        ("Knife", "KNIFE", "knife"),
    ];

    /// <summary>
    /// The tool panel's rows are placed from these: row n starts at -56 - n * 52 and is ToolW - 40
    /// = 580 wide. The last row starts at -56 - 208 - 14 = -278 and is 58 high, so it ends at -336,
    /// 20 above the panel's lower edge at 356. A taller ToolRow needs a taller panel in Tools too.
    /// </summary>
    private const float ToolW = 620f, ToolRow = 52f;

    /// <summary>
    /// Needs gm.mobileControls to be set, as the controls are looked up by name beneath it. The
    /// parent should stay active: it carries UICustomization, while the canvas made here spends its
    /// time switched off until the editor is opened.
    /// </summary>
    public static LayoutEditor Build(GameManager gm, LevelController lc, Transform parent)
    {
        var canvas = UiBuilder.Canvas("DragableUICanvas", 55, parent);
        var root = canvas.transform;
        UiBuilder.Image(root, "Dim", UiPlace.Fill(), "white", new Color(0f, 0f, 0f, 0.35f)).raycastTarget = false;
        var grid = UiBuilder.Rect(root, "Copies", UiPlace.Fill());

        // On the always-active parent: its creation puts a saved layout on the live controls at once.
        var uic = parent.gameObject.AddComponent<UICustomization>();
        uic.drageableUICanvas = canvas.gameObject;
        uic.playerControllCanvas = gm.mobileControls;
        uic.color = new Color(1f, 1f, 1f, 1f);

        var live = gm.mobileControls.transform;
        var entries = new List<UIButtons>();
        for (int i = 0; i < Entries.Length; i++)
        {
            // A control that the scene lacks gives null here and is skipped, so a level without a
            // knife button still gets a working editor for the others.
            var control = live.Find(Entries[i].Name)?.gameObject.GetComponent<RectTransform>();
            if (control is null) continue;
            // The copy's index is entries.Count, not i, so it stays equal to the pair's place in
            // uiButtons when a control was skipped: with "Aim" missing, "Crouch" gets index 2, not
            // 3. The joystick test does use i, so the look stick has to stay first in Entries.
            entries.Add(new UIButtons
            {
                controllButton = control,
                dragableButton = Copy(grid.transform, control, Entries[i].Icon, entries.Count, joystick: i == 0),
                vectorPosition = new VectorPosition { x = control.anchoredPosition.X, y = control.anchoredPosition.Y },
            });
        }
        uic.uiButtons = entries.ToArray();

        // Sits on the canvas, so it sleeps and wakes with it. It must exist before Tools and
        // Warning run, since both hand its methods to buttons and write into its fields.
        var editor = root.gameObject.AddComponent<LayoutEditor>();
        editor.editor = uic;
        editor.names = Entries.Select(e => e.Label).ToArray();
        editor.controller = lc;
        editor.pauseKey = lc.GetComponent<PauseKey>();
        Tools(root, uic, editor);
        Warning(root, editor);
        canvas.gameObject.SetActive(false);
        return editor;
    }

    /// <summary>A copy: child 0 the drag ring, child 1 the tinted ring, then the icon; a dark disc under it all takes the press.</summary>
    private static RectTransform Copy(Transform parent, RectTransform control, string icon, int index, bool joystick)
    {
        // Takes anchors, pivot, position and size from the live control, so the copy lies exactly
        // over it as long as both parents cover the same area; that is why "Copies" fills the
        // canvas. This image is the one part that keeps its raycast target, so a press anywhere on
        // the copy reaches the DragWindow below.
        var disc = UiBuilder.Image(parent, control.gameObject.name + " Copy", new UiPlace(control.anchorMin, control.anchorMax, control.pivot, control.anchoredPosition, control.sizeDelta),
            "circle", new Color(0.05f, 0.06f, 0.08f, 0.55f));
        var t = disc.transform;
        // Creation order decides the child indexes, so a new decoration belongs after the icon.
        // The negative insets push this ring 10 units past the disc on each side: a control 100
        // wide gets a ring 120 wide.
        var drag = UiBuilder.Image(t, "DragIndicator", UiPlace.Fill(-10, -10, -10, -10), "circle_frame", Palette.Ui.accent);
        drag.raycastTarget = false;
        drag.gameObject.SetActive(false);
        UiBuilder.Image(t, "Ring", UiPlace.Fill(), "ring", Color.white).raycastTarget = false;
        // The icon is anchored from 0.24 to 0.76 of the disc, so it scales with it: on a disc 150
        // wide it is 78 wide. The stick's knob keeps a fixed 100 by 100.
        var ic = joystick
            ? UiBuilder.Image(t, "Knob", UiPlace.Center(100, 100), "circle", Color.white)
            : UiBuilder.Image(t, "Icon", new UiPlace(new Vector2(0.24f, 0.24f), new Vector2(0.76f, 0.76f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), icon, Color.white);
        ic.raycastTarget = false;
        ic.preserveAspect = true;
        var dw = disc.gameObject.AddComponent<DragWindow>();
        dw.dragRectTransform = disc.rectTransform;
        dw.index = index;
        // Controls stand on the bottom edge: none can be pushed below it.
        dw.isLockAcnhorPosition = control.anchorMin.Y == 0f;
        dw.LockIndexValue = 0;
        return disc.rectTransform!;
    }

    /// <summary>
    /// Fills the panel from top to bottom, then lists the same widgets for the keys. The navigator
    /// comes last because its actions capture the sliders, toggle and buttons made before it.
    /// </summary>
    private static void Tools(Transform root, UICustomization uic, LayoutEditor editor)
    {
        var panel = UiBuilder.Panel(root, "Tools", UiPlace.At(UiAnchor.Top, 0, -16, ToolW, 356));
        var p = panel.transform;
        UiBuilder.Heading(p, "Title", UiPlace.At(UiAnchor.Top, 0, -10, 560, 40), "CONTROL LAYOUT", 30, Palette.Ui.accent);

        var select = UiBuilder.Rect(p, "Selected", UiPlace.At(UiAnchor.Top, 0, -56, ToolW - 40, ToolRow));
        UiBuilder.IconButton(select.transform, "Previous", UiPlace.At(UiAnchor.Left, 0, 0, 48, 48), "arrow_left", () => editor.Select(-1));
        editor.selectedText = UiBuilder.Text(select.transform, "Name", UiPlace.Fill(60, 0, 60, 0), "", 26, bold: true);
        UiBuilder.IconButton(select.transform, "Next", UiPlace.At(UiAnchor.Right, 0, 0, 48, 48), "arrow_right", () => editor.Select(+1));

        // Both sliders start at 1 and report straight to UICustomization, which also gets the
        // sliders themselves once they exist. Opacity stops at 0.1, so the slider cannot ask for a
        // control that is wholly invisible.
        var size = SliderRow(p, "Size", -56 - ToolRow, "SIZE", 0.5f, 1.6f, 1f, uic.ButtonSize);
        var alpha = SliderRow(p, "Transparency", -56 - 2 * ToolRow, "OPACITY", 0.1f, 1f, 1f, uic.ButtonTranparency);
        uic.buttonSize = size;
        uic.transparency = alpha;

        // Three equal buttons with two gaps of 12 in a row of 580: (580 - 24) / 3 is about 185.
        // They are anchored left, centre and right, so the gaps come out even without computing
        // positions.
        float bw = (ToolW - 40 - 2 * 12) / 3f;
        var line1 = UiBuilder.Rect(p, "Options", UiPlace.At(UiAnchor.Top, 0, -56 - 3 * ToolRow - 6, ToolW - 40, ToolRow));
        var snap = UiBuilder.Toggle(line1.transform, "SnapToGrid", UiPlace.At(UiAnchor.Left, 0, 0, bw, 44), "SNAP", false, editor.ToggleSnap);
        editor.snapToggle = snap;
        var left = UiBuilder.Button(line1.transform, "LeftHanded", UiPlace.At(UiAnchor.Center, 0, 0, bw, 46), "LEFT-HANDED", editor.LeftHanded, color: Palette.Ui.panelLight, fontSize: 20);
        var move = UiBuilder.Button(line1.transform, "MoveWithKeys", UiPlace.At(UiAnchor.Right, 0, 0, bw, 46), "MOVE", editor.ToggleMove, color: Palette.Ui.panelLight, fontSize: 18);
        // The editor rewrites this caption, so it needs the label inside the button. The lookup
        // relies on the button having a child named "Text"; without it this line throws.
        editor.moveText = move.transform.Find("Text")!.gameObject.GetComponent<Text>()!;

        var line2 = UiBuilder.Rect(p, "Actions", UiPlace.At(UiAnchor.Top, 0, -56 - 4 * ToolRow - 14, ToolW - 40, ToolRow + 6));
        var reset = UiBuilder.Button(line2.transform, "ResetButton", UiPlace.At(UiAnchor.Left, 0, 0, bw, 56), "RESET", editor.ResetLayout, color: Palette.Ui.bad, fontSize: 24);
        var exit = UiBuilder.Button(line2.transform, "ExitButton", UiPlace.At(UiAnchor.Center, 0, 0, bw, 56), "EXIT", editor.Exit, color: Palette.Ui.panelLight, fontSize: 24);
        var save = UiBuilder.Button(line2.transform, "SaveButton", UiPlace.At(UiAnchor.Right, 0, 0, bw, 56), "SAVE", editor.RequestSave, fontSize: 24);

        // Starts disabled, and nothing in this class enables it: the editor receives it below and
        // decides when the keys work the panel.
        var nav = panel.gameObject.AddComponent<MenuNavigator>();
        nav.highlight = Highlight(p);
        nav.enabled = false;
        RectTransform R(Component c) => c.GetComponent<RectTransform>()!;
        // Listed in the order the rows appear. The sliders move by 0.1 a press through their
        // value, so keys and mouse share one path; no clamping is done here. A toggle has two
        // states, so left, right and submit all just flip it.
        nav.SetItems(
        [
            new NavItem { target = select, left = () => editor.Select(-1), right = () => editor.Select(+1), submit = () => editor.Select(+1) },
            new NavItem { target = R(size), left = () => size.value -= 0.1f, right = () => size.value += 0.1f },
            new NavItem { target = R(alpha), left = () => alpha.value -= 0.1f, right = () => alpha.value += 0.1f },
            new NavItem { target = R(snap), submit = () => snap.isOn = !snap.isOn, left = () => snap.isOn = !snap.isOn, right = () => snap.isOn = !snap.isOn },
            new NavItem { target = R(left), submit = editor.LeftHanded },
            new NavItem { target = R(move), submit = editor.ToggleMove },
            new NavItem { target = R(reset), submit = editor.ResetLayout },
            new NavItem { target = R(exit), submit = editor.Exit },
            new NavItem { target = R(save), submit = editor.RequestSave },
        ]);
        editor.navigator = nav;
    }

    /// <summary>
    /// The label takes 170 at the left and the slider 580 - 180 = 400 at the right, which leaves 10
    /// between them. The slider is returned so that the caller can store it and drive it by keys.
    /// </summary>
    private static Slider SliderRow(Transform p, string name, float y, string label, float min, float max, float value, Action<float> changed)
    {
        var row = UiBuilder.Rect(p, name + "Row", UiPlace.At(UiAnchor.Top, 0, y, ToolW - 40, ToolRow));
        UiBuilder.Text(row.transform, "Text", UiPlace.At(UiAnchor.Left, 0, 0, 170, ToolRow), label, 22, TextAnchor.MiddleLeft, bold: true);
        return UiBuilder.Slider(row.transform, name, UiPlace.At(UiAnchor.Right, 0, 0, ToolW - 40 - 180, 40), min, max, value, changed);
    }

    /// <summary>
    /// Built after the tool panel, so it lies over it, and its full-size dimmer covers the editor.
    /// The text stays empty here; the editor fills it through warningText.
    /// </summary>
    private static void Warning(Transform root, LayoutEditor editor)
    {
        var w = UiBuilder.Rect(root, "OffScreenWarning", UiPlace.Fill()).gameObject;
        UiBuilder.Dimmer(w.transform, "Dim", 0.6f);
        var panel = UiBuilder.Panel(w.transform, "Panel", UiPlace.Center(640, 300));
        UiBuilder.Heading(panel.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -24, 560, 50), "CONTROL OFF SCREEN", 36, Palette.Ui.bad);
        editor.warningText = UiBuilder.Text(panel.transform, "Text", UiPlace.At(UiAnchor.Top, 0, -84, 560, 100), "", 24);
        var save = UiBuilder.Button(panel.transform, "SaveAnyway", UiPlace.At(UiAnchor.BottomLeft, 30, 28, 280, 70), "SAVE ANYWAY", editor.ConfirmSave, color: Palette.Ui.bad, fontSize: 24);
        var keep = UiBuilder.Button(panel.transform, "KeepEditing", UiPlace.At(UiAnchor.BottomRight, -30, 28, 280, 70), "KEEP EDITING", editor.KeepEditing, fontSize: 24);
        // A navigator of its own, so the question can be answered by keys apart from the tool
        // panel. Keeping on editing is listed first although it stands at the right. Left and
        // right both call Move(1): with two items one step reaches the other button, provided Move
        // wraps at the end of the list.
        var nav = w.AddComponent<MenuNavigator>();
        nav.highlight = Highlight(panel.transform);
        nav.SetItems(
        [
            new NavItem { target = keep.GetComponent<RectTransform>()!, submit = editor.KeepEditing, left = () => nav.Move(1), right = () => nav.Move(1) },
            new NavItem { target = save.GetComponent<RectTransform>()!, submit = editor.ConfirmSave, left = () => nav.Move(1), right = () => nav.Move(1) },
        ]);
        editor.warning = w;
        editor.warningNavigator = nav;
        w.SetActive(false);
    }

    /// <summary>
    /// The frame a MenuNavigator uses to show the chosen item. It ignores raycasts, or it would
    /// swallow presses meant for the item beneath it, and it starts hidden with a placeholder size.
    /// </summary>
    private static RectTransform Highlight(Transform parent)
    {
        var img = UiBuilder.Image(parent, "Highlight", UiPlace.Fill(), "panel_frame", Palette.Ui.accent);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.rectTransform!;
    }
}
