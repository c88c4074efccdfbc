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
    public required GameObject scores;
    public required GameObject FXCanvas;
    public required GameObject FX_Stars;
    public required GameObject[] stars;
    public required GameObject DoubleRewardObj;
    public required GameObject levelFailed;
    public required Text hintText;
    public required GameObject revivePanel;
    public required Text reviveCountdown;
    public required Button reviveButton;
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
        UiBuilder.Row(cp.transform, "StarSlot", UiPlace.At(UiAnchor.Top, 0, -StarTop, starsW, StarSize), 3, "star", new Vector2(StarSize, StarSize), StarGap, new Color(1f, 1f, 1f, 0.12f));

        var labels = UiBuilder.Rect(cp.transform, "Labels", UiPlace.At(UiAnchor.Top, -120, -232, 240, 150));
        var scores = UiBuilder.Rect(cp.transform, "Scores", UiPlace.At(UiAnchor.Top, 140, -232, 200, 150)).gameObject;
        string[] names = ["total_kills", "head_shots", "total_cash"];
        string[] captions = ["ENEMIES KILLED", "HEADSHOTS", "REWARD"];
        string[] icons = ["skull", "headshot", "cash"];
        for (int i = 0; i < 3; i++)
        {
            float y = -i * 50f;
            var icon = UiBuilder.Image(labels.transform, "Icon " + captions[i], UiPlace.At(UiAnchor.TopLeft, 0, y - 6, 34, 34), icons[i], i == 2 ? Palette.Ui.good : Palette.Ui.textDim);
            icon.raycastTarget = false;
            UiBuilder.Text(labels.transform, captions[i], UiPlace.At(UiAnchor.TopLeft, 46, y, 200, 46), captions[i], 24, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
            var value = UiBuilder.Text(scores.transform, names[i], UiPlace.At(UiAnchor.TopRight, 0, y, 200, 46), "0", 30, TextAnchor.MiddleRight, bold: true,
                color: i == 2 ? Palette.Ui.good : Palette.Ui.text);
            value.effect = TextEffect.Shadow;
        }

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
        var fxStars = UiBuilder.Rect(fx.transform, "FX_Stars", UiPlace.Center(starsW, StarSize, 0, PanelY + PanelH / 2f - StarTop - StarSize / 2f)).gameObject;
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.Image(fxStars.transform, "Star " + (i + 1), UiPlace.At(UiAnchor.Left, i * (StarSize + StarGap), 0, StarSize, StarSize), "star", Palette.Ui.accent);
            star.raycastTarget = false;
            star.preserveAspect = true;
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
        var rp = UiBuilder.Panel(revive.transform, "Panel", UiPlace.Center(460, 380));
        UiBuilder.Heading(rp.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -30, 400, 56), "REVIVE?", 46, Palette.Ui.accent);
        UiBuilder.Image(rp.transform, "Ring", UiPlace.At(UiAnchor.Top, 0, -96, 130, 130), "ring", Palette.Ui.accent).raycastTarget = false;
        var countdown = UiBuilder.Text(rp.transform, "Countdown", UiPlace.At(UiAnchor.Top, 0, -96, 130, 130), "10", 60, bold: true);
        countdown.effect = TextEffect.Shadow;
        var reviveButton = UiBuilder.Button(rp.transform, "ReviveButton", UiPlace.At(UiAnchor.Bottom, 0, 30, 360, 80), "WATCH & REVIVE", color: Palette.Ui.good);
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
            reviveButton = reviveButton,
            completeMenu = cMenu,
            completeRetry = cRetry,
            completeNext = cNext,
            failedMenu = fMenu,
            failedRetry = fRetry,
        };
    }
}
