/*
 * Builds the overlays that end a mission (results with stars, failure, revive offer) and then
 * connects them to the level flow. Build lays out everything in code and returns the pieces in an
 * EndScreenObjects, with the screens switched off. Wire takes that same object and adds sounds,
 * behaviours, click handlers and button focus, so it has to run after Build. GameplaySceneBuilder
 * calls both in that order, then hands the screen roots to the GameManager. The revealed stars
 * live on a separate canvas above the results panel, so their position is worked out from the
 * panel's layout constants.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>The end screens' objects: the screens the level flow shows and the buttons it wires.</summary>
internal sealed class EndScreenObjects
{
    public required GameObject levelComplete;
    /// <summary>
    /// Parent of the three result values; its children are named total_kills, head_shots and
    /// total_cash.
    /// </summary>
    public required GameObject scores;
    /// <summary>
    /// Not a child of levelComplete, so showing that screen alone leaves the revealed stars hidden.
    /// </summary>
    public required GameObject FXCanvas;
    public required GameObject FX_Stars;
    /// <summary>
    /// Left to right, each one inactive until it is revealed.
    /// </summary>
    public required GameObject[] stars;
    /// <summary>
    /// Starts inactive inside the results panel, so showing levelComplete does not bring it up; it
    /// has to be activated separately.
    /// </summary>
    public required GameObject DoubleRewardObj;
    public required GameObject levelFailed;
    public required Text hintText;
    public required GameObject revivePanel;
    public required Text reviveCountdown;
    /// <summary>
    /// Index 0 is the mark at the top and the rest follow clockwise; code that switches marks off
    /// relies on this order.
    /// </summary>
    public required Image[] reviveRing;
    public required Button reviveButton;
    public required Button reviveDecline;
    /// <summary>
    /// The same text as the total_cash child of scores, kept here so that Wire can attach the
    /// count-up to it.
    /// </summary>
    public required Text totalCash;
    public required Button completeMenu, completeRetry, completeNext;
    public required Button failedMenu, failedRetry;
}

/// <summary>
/// The level-complete screen with its results and stars, the failure screen with its reason line,
/// and the revive offer: dark translucent panels, orange accents, bold headings, big buttons.
/// All start hidden.
/// </summary>
internal static class EndScreensBuilder
{
    /// <summary>
    /// Thirty marks stand 12 degrees apart.
    /// </summary>
    private const int RingMarks = 30;
    private const float RingRadius = 62f;
    /// <summary>
    /// Shared by the panel with its dim star slots and by the star canvas over it. Change the
    /// layout through these values so that both move together.
    /// </summary>
    private const float PanelH = 590f, PanelY = -6f, StarTop = 118f, StarSize = 92f, StarGap = 22f;

    public static EndScreenObjects Build()
    {
        var canvas = UiBuilder.Canvas("EndScreens", 40);
        var t = canvas.transform;

        // Level complete.
        var complete = UiBuilder.Rect(t, "LevelComplete", UiPlace.Fill()).gameObject;
        UiBuilder.Image(complete.transform, "Dim", UiPlace.Fill(), "white", new Color(0f, 0f, 0f, 0.5f));
        var cp = UiBuilder.Panel(complete.transform, "Panel", UiPlace.Center(660, PanelH, 0, PanelY));
        UiBuilder.Heading(cp.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -30, 600, 60), "MISSION COMPLETE", 48, Palette.Ui.accent);
        UiBuilder.Image(cp.transform, "Underline", UiPlace.At(UiAnchor.Top, 0, -96, 220, 5), "bar", Palette.Ui.accent).raycastTarget = false;
        // Dim star slots; the revealed stars sit on the effect canvas above.
        float starsW = 3 * StarSize + 2 * StarGap;
        // Three stars of 92 with two gaps of 22 make the row 320 wide. The bright stars below
        // reuse the same size and gap, which keeps them exactly over these slots.
        UiBuilder.Row(cp.transform, "StarSlot", UiPlace.At(UiAnchor.Top, 0, -StarTop, starsW, StarSize), 3, "star", new Vector2(StarSize, StarSize), StarGap, new Color(1f, 1f, 1f, 0.12f));

        var labels = UiBuilder.Rect(cp.transform, "Labels", UiPlace.At(UiAnchor.Top, -120, -232, 240, 150));
        var scores = UiBuilder.Rect(cp.transform, "Scores", UiPlace.At(UiAnchor.Top, 140, -232, 200, 150)).gameObject;
        // These three arrays are read by the same index, so their order must match. Index 2 is the
        // reward, which the loops below pick out by number for its colour, its stronger band and
        // the returned cash text.
        string[] names = ["total_kills", "head_shots", "total_cash"];
        string[] captions = ["ENEMIES KILLED", "HEADSHOTS", "REWARD"];
        string[] icons = ["skull", "headshot", "cash"];
        // Each result on its own faint band, so the rows read across.
        for (int i = 0; i < 3; i++)
        {
            // The bands hang from the panel at -232, -282 and -332. Labels and Scores also start
            // at -232 and step by 50, so each caption and value lands on its band; 46 high leaves
            // a gap of 4.
            var band = UiBuilder.Image(cp.transform, "Row " + captions[i], UiPlace.At(UiAnchor.Top, 0, -232 - i * 50f, 540, 46), "bar", new Color(1f, 1f, 1f, i == 2 ? 0.09f : 0.05f));
            band.raycastTarget = false;
        }
        // Filled when the loop reaches index 2, which is why the result can use cash! at the end.
        Text? cash = null;
        for (int i = 0; i < 3; i++)
        {
            float y = -i * 50f;
            // An offset of 6 centres the 34 high icon in the 46 high row: 6 + 34 + 6.
            var icon = UiBuilder.Image(labels.transform, "Icon " + captions[i], UiPlace.At(UiAnchor.TopLeft, 0, y - 6, 34, 34), icons[i], i == 2 ? Palette.Ui.good : Palette.Ui.textDim);
            icon.raycastTarget = false;
            UiBuilder.Text(labels.transform, captions[i], UiPlace.At(UiAnchor.TopLeft, 46, y, 200, 46), captions[i], 24, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
            var value = UiBuilder.Text(scores.transform, names[i], UiPlace.At(UiAnchor.TopRight, 0, y, 200, 46), "0", 30, TextAnchor.MiddleRight, bold: true,
                color: i == 2 ? Palette.Ui.good : Palette.Ui.text);
            value.effect = TextEffect.Shadow;
            if (i == 2) cash = value;
        }

        // Fits between the results and the bottom buttons: its lower edge at 128 clears their top
        // at 34 + 80 = 114, and its top is 400 below the panel's top, where the last band ends at
        // 378.
        var doubleReward = UiBuilder.Button(cp.transform, "DoubleRewardButton", UiPlace.At(UiAnchor.Bottom, 0, 128, 380, 62), "DOUBLE REWARD", color: Palette.Ui.good, fontSize: 26);
        var adIcon = UiBuilder.Image(doubleReward.transform, "Icon", UiPlace.At(UiAnchor.Left, 16, 0, 34, 34), "play", Color.white);
        adIcon.raycastTarget = false;
        doubleReward.gameObject.SetActive(false);

        var cMenu = UiBuilder.IconButton(cp.transform, "MenuButton", UiPlace.At(UiAnchor.BottomLeft, 40, 34, 80, 80), "home", background: Palette.Ui.panelLight);
        var cRetry = UiBuilder.IconButton(cp.transform, "RetryButton", UiPlace.At(UiAnchor.BottomLeft, 136, 34, 80, 80), "reload", background: Palette.Ui.panelLight);
        var cNext = UiBuilder.Button(cp.transform, "NextButton", UiPlace.At(UiAnchor.BottomRight, -40, 34, 300, 80), "NEXT MISSION");
        complete.SetActive(false);

        // The star reveal draws over the panel, at the slots.
        var fx = UiBuilder.Canvas("FXCanvas", 45);
        // Converts the slots' distance from the panel top into an offset from the screen centre:
        // -6 + 295 - 118 - 46 = 125. FX_Stars itself stays active; its canvas is what hides it.
        var fxStars = UiBuilder.Rect(fx.transform, "FX_Stars", UiPlace.Center(starsW, StarSize, 0, PanelY + PanelH / 2f - StarTop - StarSize / 2f)).gameObject;
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Left edges fall at 0, 114 and 228, so the third star ends at 320, the full row
            // width.
            var star = UiBuilder.Image(fxStars.transform, "Star " + (i + 1), UiPlace.At(UiAnchor.Left, i * (StarSize + StarGap), 0, StarSize, StarSize), "star", Palette.Ui.accent);
            star.raycastTarget = false;
            star.preserveAspect = true;
            // Hidden until the reveal shows them, so none flashes up with the canvas.
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }
        fx.gameObject.SetActive(false);

        // Level failed.
        var failed = UiBuilder.Rect(t, "LevelFailed", UiPlace.Fill()).gameObject;
        UiBuilder.Image(failed.transform, "Dim", UiPlace.Fill(), "white", new Color(0.12f, 0f, 0f, 0.45f));
        var fp = UiBuilder.Panel(failed.transform, "Panel", UiPlace.Center(620, 360));
        UiBuilder.Heading(fp.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -30, 560, 60), "MISSION FAILED", 48, Palette.Ui.bad);
        UiBuilder.Image(fp.transform, "Underline", UiPlace.At(UiAnchor.Top, 0, -96, 220, 5), "bar", Palette.Ui.bad).raycastTarget = false;
        var hint = UiBuilder.Text(fp.transform, "HintText", UiPlace.At(UiAnchor.Top, 0, -120, 540, 90), "", 26, bold: true);
        hint.effect = TextEffect.Shadow;
        var fMenu = UiBuilder.IconButton(fp.transform, "MenuButton", UiPlace.At(UiAnchor.BottomLeft, 44, 34, 80, 80), "home", background: Palette.Ui.panelLight);
        var fRetry = UiBuilder.Button(fp.transform, "RetryButton", UiPlace.At(UiAnchor.BottomRight, -44, 34, 330, 80), "TRY AGAIN");
        failed.SetActive(false);

        // The revive offer, over the failure screen.
        var revive = UiBuilder.Rect(t, "RevivePanel", UiPlace.Fill()).gameObject;
        // A modal over the failure screen: it dims it well down.
        UiBuilder.Image(revive.transform, "Dim", UiPlace.Fill(), "white", new Color(0f, 0f, 0f, 0.72f));
        // Solid enough that the failure screen underneath does not read through it.
        var rp = UiBuilder.Panel(revive.transform, "Panel", UiPlace.Center(460, 430), Palette.Ui.panel.WithAlpha(0.98f));
        UiBuilder.Heading(rp.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -30, 400, 56), "REVIVE?", 46, Palette.Ui.accent);
        UiBuilder.Image(rp.transform, "Ring", UiPlace.At(UiAnchor.Top, 0, -96, 130, 130), "ring", new Color(1f, 1f, 1f, 0.08f)).raycastTarget = false;
        // The countdown ring: marks round the number, going out clockwise as the seconds run.
        var ring = new Image[RingMarks];
        for (int i = 0; i < RingMarks; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 for
            // every mark.
            float a = i / (float)RingMarks * MathF.Tau;
            // Sine for x and cosine for y start at the top and run clockwise. The centre is 65
            // below the ring image's top at -96, so -161; mark 0 sits at (0, -99) and mark 15 at
            // (0, -223).
            float x = MathF.Sin(a) * RingRadius, y = -96f - 65f + MathF.Cos(a) * RingRadius;
            // Placement is by the top edge, so half the mark's 12 is added to put its middle on
            // the circle.
            var mark = UiBuilder.Image(rp.transform, "RingMark " + i, UiPlace.At(UiAnchor.Top, x, y + 6f, 12, 12), "circle", Palette.Ui.accent);
            mark.raycastTarget = false;
            ring[i] = mark;
        }
        // Uses the same 130 by 130 box as the ring image, so the number stays inside the marks.
        var countdown = UiBuilder.Text(rp.transform, "Countdown", UiPlace.At(UiAnchor.Top, 0, -96, 130, 130), "10", 60, bold: true);
        countdown.effect = TextEffect.Shadow;
        var reviveButton = UiBuilder.Button(rp.transform, "ReviveButton", UiPlace.At(UiAnchor.Bottom, 0, 80, 360, 80), "WATCH & REVIVE", color: Palette.Ui.good);
        // Turning the offer down is always there, quieter than taking it.
        var decline = UiBuilder.Button(rp.transform, "DeclineButton", UiPlace.At(UiAnchor.Bottom, 0, 20, 220, 48), "NO THANKS", color: Palette.Ui.panelLight, fontSize: 22);
        var playIcon = UiBuilder.Image(reviveButton.transform, "Icon", UiPlace.At(UiAnchor.Left, 18, 0, 36, 36), "play", Color.white);
        playIcon.raycastTarget = false;
        revive.SetActive(false);

        return new EndScreenObjects
        {
            levelComplete = complete,
            scores = scores,
            FXCanvas = fx.gameObject,
            FX_Stars = fxStars,
            stars = stars,
            DoubleRewardObj = doubleReward.gameObject,
            levelFailed = failed,
            hintText = hint,
            revivePanel = revive,
            reviveCountdown = countdown,
            reviveRing = ring,
            totalCash = cash!,
            reviveButton = reviveButton,
            reviveDecline = decline,
            completeMenu = cMenu,
            completeRetry = cRetry,
            completeNext = cNext,
            failedMenu = fMenu,
            failedRetry = fRetry,
        };
    }

    /// <summary>
    /// Puts the behaviours on the screens: the star reveal with its chimes, the cash count, the
    /// revive countdown, the buttons' operations, and focus with Enter or the pad's A on each screen.
    /// </summary>
    public static void Wire(EndScreenObjects end, LevelController lc)
    {
        // The reveal gets the star objects themselves, in left to right order.
        var fx = end.FX_Stars.AddComponent<starFxController>();
        fx.starFX = end.stars;
        fx.delay = 0.45f;
        fx.starSound = Sound(end.FX_Stars, "popup_chime", 0.8f);

        var count = end.totalCash.gameObject.AddComponent<CountUpText>();
        count.text = end.totalCash;
        count.tick = Sound(end.totalCash.gameObject, "ui_click", 0.35f);

        var popup = end.revivePanel.AddComponent<RevivePopUp>();
        popup.timerText = end.reviveCountdown;
        popup.revivePanel = end.revivePanel;
        popup.ring = end.reviveRing;
        popup.ringOn = Palette.Ui.accent;
        popup.ringOff = new Color(1f, 1f, 1f, 0.14f);
        popup.tick = Sound(end.revivePanel, "ui_click", 0.6f);
        // The heart beats while the offer stands.
        var heart = end.revivePanel.AddComponent<AudioSource>();
        heart.clip = SoundBank.Get("heartbeat");
        heart.loop = true;
        heart.volume = 0.7f;
        heart.playOnAwake = true;

        var failSound = end.levelFailed.AddComponent<AudioSource>();
        failSound.clip = SoundBank.Get("level_failed");
        failSound.volume = 0.8f;
        // Also relies on the screen being hidden while it is wired, so the sound comes with the
        // failure screen.
        failSound.playOnAwake = true;

        // Build stores the button's own object in DoubleRewardObj, so the component is there.
        var doubleReward = end.DoubleRewardObj.GetComponent<Button>()!;
        doubleReward.onClick.AddListener(lc.GetDoubleReward);
        end.completeMenu.onClick.AddListener(lc.GoMainMenu);
        end.completeRetry.onClick.AddListener(lc.RetryLevel);
        end.completeNext.onClick.AddListener(lc.NextLevel);
        end.failedMenu.onClick.AddListener(lc.GoMainMenu);
        end.failedRetry.onClick.AddListener(lc.RetryLevel);
        end.reviveButton.onClick.AddListener(lc.OnRevive);
        // Declining goes to the popup rather than the level controller, so the popup has to exist
        // before this line.
        end.reviveDecline.onClick.AddListener(popup.Decline);

        Focus(end.levelComplete, end.completeNext, [end.completeMenu, end.completeRetry, end.completeNext, doubleReward]);
        // The revive panel can lie over this screen, so it is named as a cover; the other two
        // screens pass none.
        Focus(end.levelFailed, end.failedRetry, [end.failedMenu, end.failedRetry], end.revivePanel);
        Focus(end.revivePanel, end.reviveButton, [end.reviveButton, end.reviveDecline]);
    }

    /// <summary>
    /// Leaving out coveredBy gives an empty array, not null.
    /// </summary>
    private static void Focus(GameObject screen, Button first, Button[] buttons, params GameObject[] coveredBy)
    {
        var focus = screen.AddComponent<ScreenButtonFocus>();
        focus.buttons = buttons;
        focus.first = first;
        focus.coveredBy = coveredBy;
        focus.focusColor = Color.white;
    }

    /// <summary>
    /// Adds a new source on each call and returns it. Callers keep that reference because an object
    /// may carry several, as the revive panel does; the source stays silent until a behaviour plays
    /// it.
    /// </summary>
    private static AudioSource Sound(GameObject on, string clip, float volume)
    {
        var source = on.AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.volume = volume;
        source.playOnAwake = false;
        return source;
    }
}
