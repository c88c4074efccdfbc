/*
 * Builds the settings of a gameplay scene as one tree and connects it to the pause screen. The
 * root object stays active and carries the lasting components, while the screen canvas below it is
 * what gets shown and hidden. Build makes the frame and tabs first, then one method per page adds
 * rows and returns their key-navigation items, which With wraps between the tab bar and the back
 * button. Stepper and ToggleRow reach a stored option through a read and a write delegate, so a
 * new option needs only a new row. The menu component must exist before the pages, because their
 * buttons bind to its methods.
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
/// The settings screen of a gameplay scene, opened from the pause screen: four tabs (general,
/// keys, gamepad, accessibility) of big rows that a mouse, the keys alone or a gamepad can work,
/// the subtitles' caption strip, the focus pause, and the control layout editor.
/// </summary>
internal static class SettingsScreenBuilder
{
    /// <summary>
    /// Rows are placed from the panel's top edge at a pitch of 64. Row 6 starts at -534 and ends at
    /// -590, and BACK begins 84 above the lower edge, at -606. Seven rows therefore fit a page; an
    /// eighth would run into that button.
    /// </summary>
    private const float PanelW = 1160f, PanelH = 690f, RowW = 1080f, RowH = 56f, RowGap = 8f, FirstRowY = -150f;
    /// <summary>
    /// Columns within a row of 1080: label 20 to 420, left arrow 430 to 482, bar 496 to 876, right
    /// arrow 890 to 942, value 950 to 1070. Widening one means moving those to its right.
    /// </summary>
    private const float LabelW = 400f, ArrowX = 430f, ArrowSize = 52f, BarX = 496f, BarW = 380f, BarH = 22f, ValueX = 950f;

    /// <summary>
    /// The order is fixed by index: Build fills pages[0] to pages[3] and pageItems in this same
    /// order, so a tab moved here must be moved there too.
    /// </summary>
    private static readonly string[] TabNames = ["GENERAL", "KEYS", "GAMEPAD", "ACCESSIBILITY"];

    /// <summary>
    /// Expects gm.pause to hold a child named "Panel" and gm.mobileControls to be set, since the
    /// pause button and the layout editor are built from them. Call it once per scene: each call
    /// would add another settings button to the pause screen.
    /// </summary>
    public static SettingsMenu Build(GameManager gm, LevelController lc)
    {
        // Comes first, because the rows below ask for these sprites by name while they are being
        // built.
        SettingsSprites.Register();
        var root = new GameObject("Settings");
        // Order 60 puts the screen over the layout editor at 55 and the captions at 30, and leaves
        // it under the popups at 1000.
        var canvas = UiBuilder.Canvas("SettingsCanvas", 60, root.transform);
        // The screen must always fit, whatever the UI scale.
        canvas.followsUiScale = false;
        var screen = canvas.gameObject;
        UiBuilder.Dimmer(screen.transform, "Dim", 0.55f);
        // Solid, as it lies over the pause screen; it shrinks to stay whole above a banner ad.
        var panel = UiBuilder.Panel(screen.transform, "Panel", UiPlace.Center(PanelW, PanelH), Palette.Ui.panel with { a = 1f });
        var fit = screen.AddComponent<BannerFit>();
        fit.canvas = canvas;
        fit.panel = panel.rectTransform;
        // Must match the size given to the panel above, as the fitting starts from it; both come
        // from the same two constants.
        fit.designSize = new Vector2(PanelW, PanelH);
        var p = panel.transform;
        UiBuilder.Heading(p, "Title", UiPlace.At(UiAnchor.TopLeft, 40, -20, 400, 56), "SETTINGS", 46).alignment = TextAnchor.MiddleLeft;
        var gear = UiBuilder.Image(p, "Gear", UiPlace.At(UiAnchor.TopRight, -36, -24, 48, 48), "gear", Palette.Ui.accent);
        gear.raycastTarget = false;

        // Lives on the root and not on the screen, so it stays active while the screen is hidden
        // and can still be asked to open it.
        var menu = root.AddComponent<SettingsMenu>();
        menu.screen = screen;
        menu.pauseScreen = gm.pause;
        menu.pauseKey = lc.GetComponent<PauseKey>();
        menu.tabOn = Palette.Ui.accent;
        menu.tabOff = Palette.Ui.panelLight;

        // Tabs.
        var tabBar = UiBuilder.Rect(p, "Tabs", UiPlace.At(UiAnchor.Top, 0, -84, RowW, 52));
        menu.tabFaces = new Image[TabNames.Length];
        menu.pages = new GameObject[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A for loop has one variable shared by all the lambdas made in it. Without this copy
            // each tab would call ShowTab(4), the value i holds when the loop ends, which is past
            // the last page.
            int tab = i;
            float w = RowW / TabNames.Length;
            // Each tab owns 1080 / 4 = 270 units and its button is 8 narrower, so tab 1 starts at
            // 274 and is 262 wide, with a gap of 8 to the next.
            var b = UiBuilder.Button(tabBar.transform, "Tab " + TabNames[i], UiPlace.At(UiAnchor.Left, i * w + 4, 0, w - 8, 52), TabNames[i], () => menu.ShowTab(tab), fontSize: 24);
            // The face is kept so that the menu can colour it with tabOn or tabOff. The cast
            // throws if the button's target graphic is not an Image.
            menu.tabFaces[i] = (Image)b.targetGraphic!;
            menu.pages[i] = UiBuilder.Rect(p, "Page " + TabNames[i], UiPlace.Fill()).gameObject;
        }
        // One item serves all four pages: left and right on the tab bar change the tab, and submit
        // goes on to the next one.
        var tabItem = new NavItem { target = tabBar, left = menu.PreviousTab, right = menu.NextTab, submit = menu.NextTab };

        // On the screen object, so it is inactive whenever the screen is. Its items are not set
        // here: they go to the menu as pageItems, one list per tab.
        var nav = screen.AddComponent<MenuNavigator>();
        nav.highlight = Highlight(screen.transform);
        menu.navigator = nav;

        // Back, and a line that says how to work the screen without a mouse.
        var back = UiBuilder.Button(p, "BackButton", UiPlace.At(UiAnchor.BottomLeft, 40, 22, 220, 62), "BACK", menu.Close, color: Palette.Ui.panelLight, fontSize: 26);
        UiBuilder.Text(p, "Hint", UiPlace.At(UiAnchor.BottomRight, -40, 22, 760, 62),
            "ARROWS / STICK  choose and change    ENTER / (A)  press    ESC  back", 18, TextAnchor.MiddleRight, color: Palette.Ui.textDim);
        var backItem = new NavItem { target = back.GetComponent<RectTransform>()!, submit = menu.Close };

        var general = General(menu, menu.pages[0].transform, gm);
        var keys = Keys(menu.pages[1].transform);
        var pad = Gamepad(menu.pages[2].transform);
        var access = Accessibility(menu.pages[3].transform);
        // Each page's list runs from the tab bar through its rows to BACK. The general page has 8
        // items of its own and so gets 10; the gamepad page has 3 and gets 5.
        menu.pageItems = [With(tabItem, general, backItem), With(tabItem, keys, backItem), With(tabItem, pad, backItem), With(tabItem, access, backItem)];

        // Made after the panel and its pages so that it covers them. It gets the screen's
        // navigator as well as its own, since two navigators would otherwise both answer the same
        // keys.
        var privacy = Privacy(screen.transform, nav);
        menu.privacyChoices = privacy.Open;

        // The pause screen gets its way in.
        PauseEntry(gm.pause, menu);

        // Placed under the root and not under the screen, so the editor can be shown while the
        // settings screen is hidden. The root also becomes the always-active parent the editor
        // builder needs.
        var editor = LayoutEditorBuilder.Build(gm, lc, root.transform);
        menu.layoutEditor = editor;

        // Stored choices that act in a fight: the focus pause and the captions.
        var focus = root.AddComponent<FocusPause>();
        focus.controller = lc;
        focus.hud = gm.gameplayUI;
        focus.pauseScreen = gm.pause;
        // Also under the root: hiding the screen on the next line must not take the captions with
        // it, as they are shown during play.
        Captions(root.transform);

        screen.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes a new list on each call, but the items are shared and not copied: changing the tab or
    /// back item changes it on all the pages.
    /// </summary>
    private static List<NavItem> With(NavItem first, List<NavItem> rows, NavItem last) => [first, .. rows, last];

    private static RectTransform Highlight(Transform parent)
    {
        var img = UiBuilder.Image(parent, "Highlight", UiPlace.Fill(), "panel_frame", Palette.Ui.accent);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.rectTransform!;
    }

    /// <summary>
    /// Row 0 lies at -150 and row 3 at -150 - 3 * 64 = -342. Row numbers are given by hand, so two
    /// rows with the same number overlap.
    /// </summary>
    private static float RowY(int row) => FirstRowY - row * (RowH + RowGap);

    /// <summary>
    /// The common start of the option rows: a strip with its label at the left. The label object
    /// must keep the name "Text", because ToggleRow finds it by that name to widen it.
    /// </summary>
    private static RectTransform Row(Transform page, string name, int row, string label)
    {
        var r = UiBuilder.Rect(page, name, UiPlace.At(UiAnchor.Top, 0, RowY(row), RowW, RowH));
        UiBuilder.Text(r.transform, "Text", UiPlace.At(UiAnchor.Left, 20, 0, LabelW, RowH), label, 24, TextAnchor.MiddleLeft, bold: true);
        return r;
    }

    // General ---------------------------------------------------------------------------------

    private static List<NavItem> General(SettingsMenu menu, Transform page, GameManager gm)
    {
        // Put on the menu's object, the root, so it exists and stays active whichever page is
        // open. It has to be made before the rows, whose arrows call its methods.
        var s = menu.gameObject.AddComponent<Settings>();
        menu.settings = s;
        // Two full sets of sprites, one for a highlighted row and one for a plain row. Settings
        // holds both so that it can swap a row's look; the plain set is also put on the rows
        // below.
        s.leftArrowSelected = SpriteLibrary.Get(SettingsSprites.ArrowLeftOn);
        s.rightArrowSelected = SpriteLibrary.Get(SettingsSprites.ArrowRightOn);
        s.sliderBGSelected = SpriteLibrary.Get(SettingsSprites.BarBgOn);
        s.sliderFillSelected = SpriteLibrary.Get(SettingsSprites.BarFillOn);
        s.leftArrowWhite = SpriteLibrary.Get(SettingsSprites.ArrowLeftOff);
        s.rightArrowWhite = SpriteLibrary.Get(SettingsSprites.ArrowRightOff);
        s.sliderBGWhite = SpriteLibrary.Get(SettingsSprites.BarBgOff);
        s.sliderFillWhite = SpriteLibrary.Get(SettingsSprites.BarFillOff);

        // The out arguments write the new bar and value text straight into the fields of Settings.
        // The arrow actions are bound before those images exist, which is fine because they run
        // only on a press.
        var aim = ArrowRow(page, "AimSensitivity", 0, "AIM SENSITIVITY", s.aimSenseMinus, s.aimSensePlus, out s.aimSensSlider, out s.aimSensSliderValue);
        var sound = ArrowRow(page, "Sound", 1, "SOUND", s.soundMinus, s.soundPlus, out s.soundSlider, out s.soundSliderValue);
        s.aimObj = aim.gameObject;
        s.soundObj = sound.gameObject;
        // Both rows start plain; the value texts stay empty until an arrow is pressed.
        foreach (var row in new[] { aim, sound })
        {
            // These paths repeat the names that ArrowRow gives its parts. Renaming a part there
            // makes the lookup return null and this loop throw.
            row.transform.Find("Left_Arrow")!.gameObject.GetComponent<Image>()!.sprite = s.leftArrowWhite;
            row.transform.Find("Right_Arrow")!.gameObject.GetComponent<Image>()!.sprite = s.rightArrowWhite;
            row.transform.Find("Slider/bg")!.gameObject.GetComponent<Image>()!.sprite = s.sliderBGWhite;
            row.transform.Find("Slider/fill")!.gameObject.GetComponent<Image>()!.sprite = s.sliderFillWhite;
        }

        var quality = Row(page, "Quality", 2, "GRAPHICS QUALITY");
        s.qualityObj = quality.gameObject;
        string[] qNames = ["low", "medium", "high"];
        // Paired with qNames by index, so the two arrays must be kept in the same order.
        Action[] qPress = [s.QualityLow, s.QualityMedium, s.QualityHigh];
        for (int i = 0; i < 3; i++) QualityButton(quality.transform, qNames[i], i, qPress[i]);
        var qualityItem = new NavItem
        {
            target = quality,
            left = () => StepQuality(s, -1),
            right = () => StepQuality(s, +1),
        };

        var scoped = Stepper(page, "ScopedSensitivity", 3, "SCOPED SENSITIVITY", () => PlayerOptions.ScopedSensitivity, v => PlayerOptions.ScopedSensitivity = v, 0.1f, 1.5f, 0.05f, "{0:0.00}x");
        var focus = ToggleRow(page, "PauseOnFocusLoss", 4, "PAUSE WHEN THE WINDOW LOSES FOCUS", () => PlayerOptions.PauseOnFocusLoss, v => PlayerOptions.PauseOnFocusLoss = v);
        var touch = TouchRow(page, 5);

        // Two buttons of 500 share row 6, inset by 20 at each end, which leaves 40 between them.
        // For the keys they are still two separate items, one after the other.
        var buttons = UiBuilder.Rect(page, "Buttons", UiPlace.At(UiAnchor.Top, 0, RowY(6), RowW, RowH));
        var layout = UiBuilder.Button(buttons.transform, "CustomizeControll", UiPlace.At(UiAnchor.Left, 20, 0, 500, RowH), "CUSTOMIZE TOUCH LAYOUT", menu.OpenLayoutEditor, fontSize: 24);
        var privacy = UiBuilder.Button(buttons.transform, "PrivacyChoices", UiPlace.At(UiAnchor.Right, -20, 0, 500, RowH), "PRIVACY CHOICES", menu.PrivacyChoices, color: Palette.Ui.panelLight, fontSize: 24);
        var layoutItem = new NavItem { target = layout.GetComponent<RectTransform>()!, submit = menu.OpenLayoutEditor, right = null };
        var privacyItem = new NavItem { target = privacy.GetComponent<RectTransform>()!, submit = menu.PrivacyChoices };

        // The order here is the order in which the keys walk the page, so it follows the rows from
        // top to bottom.
        return
        [
            new NavItem { target = aim, left = s.aimSenseMinus, right = s.aimSensePlus },
            new NavItem { target = sound, left = s.soundMinus, right = s.soundPlus },
            qualityItem, scoped, focus, touch, layoutItem, privacyItem,
        ];
    }

    /// <summary>
    /// Reads the stored level, steps along low, medium, high and stops at the ends. From medium, +1
    /// gives place 2 and calls QualityHigh; another +1 is clamped to 2 and calls it again. A
    /// missing choice reads as medium, and a stored number that is not in the list counts as medium
    /// too. The three methods are the same ones the buttons press.
    /// </summary>
    private static void StepQuality(Settings s, int by)
    {
        int[] order = [Settings.QualityLowIndex, Settings.QualityMediumIndex, Settings.QualityHighIndex];
        int at = Array.IndexOf(order, PlayerPrefs.GetInt(Settings.QualityPref, Settings.QualityMediumIndex));
        int next = Math.Clamp((at < 0 ? 1 : at) + by, 0, 2);
        if (next == 0) s.QualityLow();
        else if (next == 1) s.QualityMedium();
        else s.QualityHigh();
    }

    /// <summary>A row of two arrows around a bar: "Left_Arrow", "Slider" with "bg" and "fill", "Right_Arrow", and the value text.</summary>
    private static RectTransform ArrowRow(Transform page, string name, int row, string label, Action minus, Action plus, out Image fill, out Text value)
    {
        // Settings is handed this row's object along with the bar and text, so the child names are
        // part of the contract and not just labels.
        var r = Row(page, name, row, label);
        Arrow(r.transform, "Left_Arrow", ArrowX, SettingsSprites.ArrowLeftOff, minus);
        var slider = UiBuilder.Rect(r.transform, "Slider", UiPlace.At(UiAnchor.Left, BarX, 0, BarW, BarH));
        var bg = UiBuilder.Image(slider.transform, "bg", UiPlace.Fill(), SettingsSprites.BarBgOff, Color.white, ImageType.Sliced);
        bg.raycastTarget = false;
        // A Filled image shows only a share of itself, which is how the bar tells its value; the
        // background is Sliced so that its ends do not stretch.
        fill = UiBuilder.Image(slider.transform, "fill", UiPlace.Fill(), SettingsSprites.BarFillOff, Color.white, ImageType.Filled);
        fill.raycastTarget = false;
        Arrow(r.transform, "Right_Arrow", BarX + BarW + 14f, SettingsSprites.ArrowRightOff, plus);
        value = UiBuilder.Text(r.transform, "Value", UiPlace.At(UiAnchor.Left, ValueX, 0, 120, RowH), "", 24, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        return r;
    }

    /// <summary>
    /// A bare image with a Button on it. Unlike the decorations it keeps its raycast target, as
    /// without that it could not be pressed.
    /// </summary>
    private static void Arrow(Transform row, string name, float x, string sprite, Action press)
    {
        var img = UiBuilder.Image(row, name, UiPlace.At(UiAnchor.Left, x, 0, ArrowSize, ArrowSize), sprite, Color.white);
        img.preserveAspect = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(press);
    }

    /// <summary>
    /// An invisible image takes the press, and two faces lie on it, of which one is shown at a
    /// time. The buttons start at 430, 614 and 798, and the last ends at 968. Settings receives
    /// only the row object, so the names of the button and its two faces are what it can find them
    /// by.
    /// </summary>
    private static void QualityButton(Transform row, string name, int i, Action press)
    {
        const float W = 170f;
        var hit = UiBuilder.Image(row, name, UiPlace.At(UiAnchor.Left, ArrowX + i * (W + 14f), 0, W, 50), null, Color.white.WithAlpha(0f));
        var b = hit.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.onClick.AddListener(press);
        // Invariant on purpose of correctness: with a Turkish culture, ToUpper would turn the "i"
        // of "medium" and "high" into a dotted capital.
        string label = name.ToUpperInvariant();
        var on = UiBuilder.Panel(hit.transform, "selected", UiPlace.Fill(), Palette.Ui.accent);
        on.raycastTarget = false;
        UiBuilder.Text(on.transform, "Text", UiPlace.Fill(), label, 24, bold: true);
        var off = UiBuilder.Panel(hit.transform, "notselected", UiPlace.Fill(), Palette.Ui.panelLight);
        off.raycastTarget = false;
        UiBuilder.Text(off.transform, "Text", UiPlace.Fill(), label, 24, bold: true, color: Palette.Ui.textDim);
        // The scene shows medium until the stored choice is applied.
        on.gameObject.SetActive(i == 1);
        off.gameObject.SetActive(i != 1);
    }

    /// <summary>
    /// A row for a number: OptionStepper holds the range, step and format and reaches the option
    /// through read and write. The arrows and the returned item use the same Minus and Plus, so
    /// mouse and keys behave alike. There is no submit action, since a number has no single obvious
    /// next value.
    /// </summary>
    private static NavItem Stepper(Transform page, string name, int row, string label, Func<float> read, Action<float> write, float min, float max, float step, string format)
    {
        var r = Row(page, name, row, label);
        var stepper = r.gameObject.AddComponent<OptionStepper>();
        stepper.read = read;
        stepper.write = write;
        stepper.min = min;
        stepper.max = max;
        stepper.step = step;
        stepper.format = format;
        Arrow(r.transform, "Left_Arrow", ArrowX, SettingsSprites.ArrowLeftOff, stepper.Minus);
        var bar = UiBuilder.Rect(r.transform, "Slider", UiPlace.At(UiAnchor.Left, BarX, 0, BarW, BarH));
        UiBuilder.Image(bar.transform, "bg", UiPlace.Fill(), SettingsSprites.BarBgOff, Color.white, ImageType.Sliced).raycastTarget = false;
        stepper.bar = UiBuilder.Image(bar.transform, "fill", UiPlace.Fill(), SettingsSprites.BarFillOn, Color.white, ImageType.Filled);
        stepper.bar.raycastTarget = false;
        Arrow(r.transform, "Right_Arrow", BarX + BarW + 14f, SettingsSprites.ArrowRightOff, stepper.Plus);
        stepper.valueText = UiBuilder.Text(r.transform, "Value", UiPlace.At(UiAnchor.Left, ValueX, 0, 120, RowH), "", 24, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        return new NavItem { target = r, left = stepper.Minus, right = stepper.Plus };
    }

    private static NavItem ToggleRow(Transform page, string name, int row, string label, Func<bool> read, Action<bool> write)
    {
        var r = Row(page, name, row, label);
        // Widens the label to 700, so it runs from 20 to 720. The toggle starts at 1080 - 20 - 150
        // = 910, so long labels have room.
        r.transform.Find("Text")!.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(LabelW + 300f, RowH);
        // Gets the stored value at once but no callback: the ON/OFF text that the callback updates
        // is only found on the next line. The listener is added further down, when both exist.
        var t = UiBuilder.Toggle(r.transform, "Toggle", UiPlace.At(UiAnchor.Right, -20, 0, 150, 48), "", read(), null);
        var state = t.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        state.bold = true;
        void Show(bool on) => state.text = on ? "ON" : "OFF";
        Show(read());
        t.onValueChanged.AddListener(v => { write(v); Show(v); });
        // Read again each time the page shows: another way in (the store, a reset) may have changed it.
        r.gameObject.AddComponent<ToggleMirror>().Bind(t, read, state);
        // The keys flip isOn and do not call write themselves, so storing the value and updating
        // the text stay in the one listener above.
        return new NavItem { target = r, left = () => t.isOn = !t.isOn, right = () => t.isOn = !t.isOn, submit = () => t.isOn = !t.isOn };
    }

    private static NavItem TouchRow(Transform page, int row)
    {
        var r = Row(page, "TouchControls", row, "ON-SCREEN TOUCH CONTROLS");
        var value = UiBuilder.Text(r.transform, "Value", UiPlace.At(UiAnchor.Left, BarX, 0, BarW, RowH), "", 24, bold: true, color: Palette.Ui.accent);
        // The last arm catches the automatic mode and also any stored value that matches no named
        // mode, so the row never shows an empty text.
        void Show() => value.text = PlayerOptions.TouchControls switch
        {
            TouchControlsMode.Shown => "ALWAYS SHOWN",
            TouchControlsMode.Hidden => "HIDDEN",
            _ => "AUTOMATIC (ON TOUCH)",
        };
        void Cycle(int by)
        {
            int n = Enum.GetValues<TouchControlsMode>().Length;
            // Wraps in both directions. In C# the remainder keeps the sign, so with three modes a
            // step back from 0 gives -1 % 3 = -1; adding 3 and taking the remainder again gives 2,
            // the last mode. This holds only while the enum's values run from 0 upwards without
            // gaps.
            PlayerOptions.TouchControls = (TouchControlsMode)((((int)PlayerOptions.TouchControls + by) % n + n) % n);
            Show();
        }
        Arrow(r.transform, "Left_Arrow", ArrowX, SettingsSprites.ArrowLeftOff, () => Cycle(-1));
        Arrow(r.transform, "Right_Arrow", BarX + BarW + 14f, SettingsSprites.ArrowRightOff, () => Cycle(+1));
        Show();
        return new NavItem { target = r, left = () => Cycle(-1), right = () => Cycle(+1), submit = () => Cycle(+1) };
    }

    // Keys ------------------------------------------------------------------------------------

    private static List<NavItem> Keys(Transform page)
    {
        // One component serves the whole page: each key slot calls BeginRebind on it, and it keeps
        // the list of rows and, per input, the slot that the keys have chosen.
        var bindings = page.gameObject.AddComponent<BindingsPage>();
        bindings.normal = Color.white;
        var items = new List<NavItem>();
        var inputs = GameEngine.Current.Input.Bindings.Inputs;
        const float ColW = 530f, SlotW = 150f, KeyRowH = 50f;
        for (int i = 0; i < inputs.Count; i++)
        {
            int col = i / 7, line = i % 7;
            var r = UiBuilder.Rect(page, "Bind " + inputs[i], UiPlace.At(UiAnchor.TopLeft, 40 + col * (ColW + 20), -150 - line * (KeyRowH + 6), ColW, KeyRowH));
            UiBuilder.Text(r.transform, "Text", UiPlace.At(UiAnchor.Left, 10, 0, 200, KeyRowH), KeyLabels.InputLabel(inputs[i]), 22, TextAnchor.MiddleLeft, bold: true);
            var row = new BindingRow { input = inputs[i], row = r, slots = new Button[2], slotTexts = new Text[2] };
            for (int slot = 0; slot < 2; slot++)
            {
                // Copied for the same reason as the tab index: a shared slot would be 2 by the
                // time a button is pressed, one past the end. The row needs no copy, as it is
                // declared inside the loop body.
                int sl = slot;
                var b = UiBuilder.Button(r.transform, "Slot " + slot, UiPlace.At(UiAnchor.Left, 210 + slot * (SlotW + 12), 0, SlotW, KeyRowH - 4), "-",
                    () => bindings.BeginRebind(row, sl), color: Palette.Ui.panelLight, fontSize: 20);
                row.slots[slot] = b;
                row.slotTexts[slot] = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
            }
            bindings.rows.Add(row);
            bindings.column[row.input] = 0;
            // Left and right only choose a slot and paint it; submit then rebinds whichever slot
            // is stored at that moment. The choice is kept per input, so it survives moving to
            // another row and back.
            items.Add(new NavItem
            {
                target = r,
                left = () => { bindings.column[row.input] = 0; Mark(row, 0); },
                right = () => { bindings.column[row.input] = 1; Mark(row, 1); },
                submit = () => bindings.BeginRebind(row, bindings.column[row.input]),
            });
        }
        // Lined up with the slots of the second column: x is 590 + 210 = 800, and the width 312 is
        // two slots of 150 and their gap of 12.
        var reset = UiBuilder.Button(page, "ResetKeys", UiPlace.At(UiAnchor.TopLeft, 40 + ColW + 20 + 210, -150 - 6 * (KeyRowH + 6), 312, KeyRowH - 4), "RESET KEYS", bindings.ResetAll,
            color: Palette.Ui.bad, fontSize: 22);
        items.Add(new NavItem { target = reset.GetComponent<RectTransform>()!, submit = bindings.ResetAll });
        bindings.conflictLine = UiBuilder.Text(page, "Conflicts", UiPlace.At(UiAnchor.Top, 0, -548, RowW, 34), "", 20, bold: true, color: bindings.conflict);
        return items;
    }

    /// <summary>Shows which slot of a key row the keys would bind: its face turns orange.</summary>
    private static void Mark(BindingRow row, int slot)
    {
        // Repaints all the slots of the row, not just the chosen one, so the previous choice loses
        // its colour.
        for (int s = 0; s < row.slots.Length; s++)
            ((Image)row.slots[s].targetGraphic!).color = s == slot ? Palette.Ui.accentDark : Palette.Ui.panelLight;
    }

    // Gamepad ---------------------------------------------------------------------------------

    private static List<NavItem> Gamepad(Transform page)
    {
        // The dead zone may be set to 0 but not above 0.5, which leaves at least half of the
        // stick's travel in use. The look factor starts at 0.2, so it cannot be turned down to
        // nothing.
        var items = new List<NavItem>
        {
            Stepper(page, "PadLook", 0, "LOOK SENSITIVITY", () => PlayerOptions.PadLookSensitivity, v => PlayerOptions.PadLookSensitivity = v, 0.2f, 3f, 0.1f, "{0:0.0}x"),
            Stepper(page, "PadDeadZone", 1, "STICK DEADZONE", () => PlayerOptions.PadDeadZone, v => PlayerOptions.PadDeadZone = v, 0f, 0.5f, 0.02f, "{0:0.00}"),
            ToggleRow(page, "PadInvertY", 2, "INVERT LOOK (UP LOOKS DOWN)", () => PlayerOptions.PadInvertY, v => PlayerOptions.PadInvertY = v),
        };
        // Placed where row 3 would be, 40 lower: from -382 to -522. A fourth option on this page
        // would need this text moved down.
        UiBuilder.Text(page, "PadHelp", UiPlace.At(UiAnchor.Top, 0, RowY(3) - 40, RowW - 40, 140),
            "RIGHT TRIGGER fire    LEFT TRIGGER aim    RIGHT BUMPER grenade\n(B) crouch    (X) reload    (Y) knife    START pause\n(A) confirm    BACK back    D-PAD / LEFT STICK move through menus",
            20, TextAnchor.UpperLeft, color: Palette.Ui.textDim);
        return items;
    }

    // Accessibility ---------------------------------------------------------------------------

    private static List<NavItem> Accessibility(Transform page)
    {
        var palette = ToggleRow(page, "ColourBlind", 0, "COLOUR-BLIND SAFE MARKERS", () => PlayerOptions.ColourBlindPalette, v => PlayerOptions.ColourBlindPalette = v);
        // Takes row 1, so the next option is row 2. It is only a display and is left out of the
        // returned list, so the keys step from the palette toggle straight to the subtitles.
        var swatches = UiBuilder.Rect(page, "PaletteSwatches", UiPlace.At(UiAnchor.Top, 0, RowY(1), RowW, RowH));
        UiBuilder.Text(swatches.transform, "Text", UiPlace.At(UiAnchor.Left, 20, 0, LabelW, RowH), "CROSSHAIR  HIT  HEAD  ENEMY", 18, TextAnchor.MiddleLeft, color: Palette.Ui.textDim);
        var sw = new Image[4];
        // Four circles, 70 apart from x 430. They start white; PaletteSwatches receives them from
        // left to right to colour them.
        for (int i = 0; i < 4; i++)
        {
            sw[i] = UiBuilder.Image(swatches.transform, "Swatch " + i, UiPlace.At(UiAnchor.Left, ArrowX + i * 70f, 0, 46, 46), "circle", Color.white);
            sw[i].raycastTarget = false;
        }
        swatches.gameObject.AddComponent<PaletteSwatches>().swatches = sw;
        var subtitles = ToggleRow(page, "Subtitles", 2, "SUBTITLES (BRIEFING, WARNING SOUNDS)", () => PlayerOptions.Subtitles, v => PlayerOptions.Subtitles = v);
        // The limits come from PlayerOptions instead of being written here, so the stepper cannot
        // drift from the range that is declared there.
        var scale = Stepper(page, "UiScale", 3, "HUD SCALE", () => PlayerOptions.UiScale, v => PlayerOptions.UiScale = v, PlayerOptions.MinUiScale, PlayerOptions.MaxUiScale, 0.05f, "{0:0.00}x");
        var motion = ToggleRow(page, "ReduceMotion", 4, "REDUCE CAMERA SHAKE AND FLASHES", () => PlayerOptions.ReduceShakeAndFlashes, v => PlayerOptions.ReduceShakeAndFlashes = v);
        return [palette, subtitles, scale, motion];
    }

    // Around the screen -----------------------------------------------------------------------

    /// <summary>The consent question again, in the start-up popup's words, over the settings.</summary>
    private static PrivacyChoices Privacy(Transform screen, MenuNavigator settingsNav)
    {
        var root = UiBuilder.Rect(screen, "PrivacyChoices", UiPlace.Fill()).gameObject;
        UiBuilder.Dimmer(root.transform, "Dim", 0.6f);
        var card = UiBuilder.Panel(root.transform, "Panel", UiPlace.Center(860, 470));
        UiBuilder.Image(card.transform, "Band", UiPlace.TopStrip(8), "bar", Palette.Ui.accent).raycastTarget = false;
        UiBuilder.Heading(card.transform, "Heading", UiPlace.At(UiAnchor.Top, 0, -30, 800, 60), startup.StartupScene.ConsentHeading, 44, Palette.Ui.accent);
        UiBuilder.Text(card.transform, "Body", UiPlace.At(UiAnchor.Top, 0, -100, 780, 80), startup.StartupScene.ConsentBody, 28, bold: true);
        UiBuilder.Text(card.transform, "Choice", UiPlace.At(UiAnchor.Top, 0, -180, 780, 80), startup.StartupScene.ConsentChoiceLine, 24, color: Palette.Ui.textDim);
        var current = UiBuilder.Text(card.transform, "Current", UiPlace.At(UiAnchor.Top, 0, -266, 780, 36), "", 22, bold: true, color: Palette.Ui.accent);
        // Added before the buttons because they bind to its methods. Its fields are filled further
        // down, once the text and the navigator exist.
        var p = root.AddComponent<PrivacyChoices>();
        // The two answers look alike and weigh the same.
        var reject = UiBuilder.Button(card.transform, "Reject", UiPlace.At(UiAnchor.BottomLeft, 50, 30, 360, 90), "REJECT", p.Reject);
        var accept = UiBuilder.Button(card.transform, "Accept", UiPlace.At(UiAnchor.BottomRight, -50, 30, 360, 90), "ACCEPT", p.Accept);
        var nav = root.AddComponent<MenuNavigator>();
        nav.highlight = Highlight(card.transform);
        // As there are two answers side by side, left and right both move one item on; getting
        // back from the second relies on Move wrapping round.
        nav.SetItems(
        [
            new NavItem { target = reject.GetComponent<RectTransform>()!, submit = p.Reject, left = () => nav.Move(1), right = () => nav.Move(1) },
            new NavItem { target = accept.GetComponent<RectTransform>()!, submit = p.Accept, left = () => nav.Move(1), right = () => nav.Move(1) },
        ]);
        p.panel = root;
        p.current = current;
        p.navigator = nav;
        p.settingsNavigator = settingsNav;
        root.SetActive(false);
        return p;
    }

    /// <summary>A settings button on the pause screen's panel, right under resume.</summary>
    private static void PauseEntry(GameObject pause, SettingsMenu menu)
    {
        var panel = pause.transform.Find("Panel")!.gameObject.GetComponent<RectTransform>()!;
        // Makes room for one more button: 80 for its height and 20 for the gap.
        panel.sizeDelta += new Vector2(0f, 100f);
        var resume = panel.transform.Find("ResumeButton")?.gameObject.GetComponent<RectTransform>();
        // Read before resume is moved, because the new button takes the place that resume leaves.
        // With resume at 140, it goes up to 240 and the settings button stands at 140. If the
        // panel has no resume button, 44 is used.
        float y = resume?.anchoredPosition.Y ?? 44f;
        if (resume is not null) resume.anchoredPosition += new Vector2(0f, 100f);
        var b = UiBuilder.Button(panel.transform, "SettingsButton", UiPlace.At(UiAnchor.Bottom, 0, y, 320, 80), "SETTINGS", menu.Open, color: Palette.Ui.panelLight, fontSize: 28);
        var icon = UiBuilder.Image(b.transform, "Icon", UiPlace.At(UiAnchor.Left, 22, 0, 40, 40), "gear", Color.white);
        icon.raycastTarget = false;
        // The pause screen's buttons by keys and gamepad too; it stands aside while the settings are open.
        var resumeButton = panel.transform.Find("ResumeButton")?.gameObject.GetComponent<Button>();
        var menuButton = panel.transform.Find("MenuButton")?.gameObject.GetComponent<Button>();
        var keys = pause.AddComponent<MenuNavigator>();
        keys.highlight = Highlight(pause.transform);
        var items = new List<NavItem>();
        // Resume and menu are optional and are listed only if found, with settings between them.
        // They use the buttons' own Press, so the keys do whatever a click on them does.
        if (resumeButton is not null) items.Add(new NavItem { target = resume!, submit = resumeButton.Press });
        items.Add(new NavItem { target = b.GetComponent<RectTransform>()!, submit = menu.Open });
        if (menuButton is not null) items.Add(new NavItem { target = menuButton.GetComponent<RectTransform>()!, submit = menuButton.Press });
        keys.SetItems(items);
        // The menu needs this navigator to silence it while the settings are open; otherwise the
        // same key press would work both screens.
        menu.pauseNavigator = keys;
    }

    private static void Captions(Transform parent)
    {
        var canvas = UiBuilder.Canvas("CaptionsCanvas", 30, parent);
        var strip = UiBuilder.Panel(canvas.transform, "Caption", UiPlace.At(UiAnchor.Bottom, 0, 150, 980, 58), new Color(0f, 0f, 0f, 0.72f));
        strip.raycastTarget = false;
        var text = UiBuilder.Text(strip.transform, "Text", UiPlace.Fill(18, 4, 18, 4), "", 24, bold: true);
        // The text starts at 24 and may shrink to 14 to fit the strip, which leaves 944 by 50
        // inside its insets.
        text.bestFit = true;
        text.minFontSize = 14;
        text.effect = TextEffect.Shadow;
        strip.gameObject.SetActive(false);
        // Sits on the canvas and not on the strip: the strip is switched off between captions, and
        // a component on it would be switched off as well.
        var subs = canvas.gameObject.AddComponent<Subtitles>();
        subs.panel = strip.gameObject;
        subs.caption = text;
    }
}
