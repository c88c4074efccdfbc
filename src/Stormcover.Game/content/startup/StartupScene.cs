/*
 * Builds the launch scene in an order its parts depend on. The splash goes on a canvas at order 0
 * and the consent popup, hidden at first, on one at order 500 so that it covers the title. The ad
 * manager is made next because it takes the popup and the name of the following scene, and only
 * then can the popup's two buttons be connected to it.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.ads;
using Stormcover.Game.content.palette;
using Stormcover.Game.content.popups;

namespace Stormcover.Game.content.startup;

/// <summary>
/// The first scene of a launch: the title splash, the ad manager that persists from here on, and
/// on the first launch the consent popup over the title. Then the menu scene.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";
    /// <summary>
    /// Has to stay equal to MainMenuStandIn.Name, which spells the same scene name separately.
    /// </summary>
    public const string NextScene = "MAINMENU";

    public const string ConsentHeading = "ADS AND YOUR DATA";
    public const string ConsentBody =
        "Stormcover is free and shows ads. May our ad partners use data from this device to pick ads for you?";
    public const string ConsentChoiceLine =
        "Accept: ads may be personalised with that data. Reject: you still see ads, but none chosen from your data. Either way you play the same game.";

    public static void Build()
    {
        Splash();
        var popup = ConsentPopup(out var accept, out var reject);
        var manager = AdsManagerObject(NextScene, popup);
        // The buttons only report the answer; this method neither shows the popup nor changes
        // scene itself.
        accept.onClick.AddListener(manager.AcceptConsent);
        reject.onClick.AddListener(manager.RejectConsent);
        PopupsBuilder.EnsureBuilt();
    }

    /// <summary>The ad manager with the game's unit identifiers; built inactive so its creation sees them.</summary>
    public static AdsManager AdsManagerObject(string nextScene, GameObject? consentPopup)
    {
        var go = new GameObject("AdsManager");
        go.SetActive(false);
        var m = go.AddComponent<AdsManager>();
        m.BannerID = "stormcover/banner-bottom";
        m.InterstitialID = "stormcover/interstitial";
        m.RewardedVideoID = "stormcover/rewarded";
        m.VideoServiceID = "stormcover-video-1";
        // The scene name and the popup are handed over as given, and the popup may be null.
        m.nextSceneName = nextScene;
        m.adsConcentPopup = consentPopup;
        // Keep this after the last assignment: a field set below it would still be empty when the
        // manager wakes.
        go.SetActive(true);
        return m;
    }

    private static void Splash()
    {
        var canvas = UiBuilder.Canvas("Splash", 0);
        var t = canvas.transform;
        UiBuilder.Image(t, "Backdrop", UiPlace.Fill(), "white", Color.FromBytes(18, 20, 24));
        // Dusk bands behind the title, darker towards the top.
        for (int i = 0; i < 6; i++)
        {
            // Each band starts at the bottom edge and is 60 taller than the last, from 120 to 420,
            // so they overlap. The lowest 120 units get all six tints and the top 60 only the
            // last, which alone has an alpha of 0.225 * 0.35, about 0.08.
            float a = 0.05f + i * 0.035f;
            UiBuilder.Image(t, "Band" + i, UiPlace.BottomStrip(120 + i * 60), "white", new Color(Palette.Ui.accent.r, Palette.Ui.accent.g, Palette.Ui.accent.b, a * 0.35f)).raycastTarget = false;
        }
        // Added after the bands so that it covers their lowest 90 units with a solid dark strip.
        UiBuilder.Image(t, "Ground", UiPlace.BottomStrip(90), "white", Color.FromBytes(10, 11, 13)).raycastTarget = false;
        // Uses the crosshair picture by its library name, tinted with the accent colour; its dark
        // rim stays dark.
        var emblem = UiBuilder.Image(t, "Emblem", UiPlace.At(UiAnchor.Top, -430, -40, 96, 96), "crosshair", Palette.Ui.accent);
        emblem.raycastTarget = false;
        var title = UiBuilder.Heading(t, "Title", UiPlace.At(UiAnchor.Top, 40, -26, 900, 124), "STORMCOVER", 112, Palette.Ui.text);
        title.effect = TextEffect.Shadow;
        UiBuilder.Image(t, "Underline", UiPlace.At(UiAnchor.Top, 0, -150, 420, 6), "bar", Palette.Ui.accent).raycastTarget = false;
        UiBuilder.Text(t, "Tagline", UiPlace.At(UiAnchor.Top, 0, -166, 900, 46), "TAKE COVER. CLEAR THE WAVE. MOVE UP.", 30, bold: true, color: Palette.Ui.textDim);
        UiBuilder.Text(t, "Loading", UiPlace.At(UiAnchor.Bottom, 0, 16, 600, 36), "LOADING…", 24, bold: true, color: Palette.Ui.textDim);
    }

    /// <summary>
    /// Returns the root that shows or hides the whole popup, dimmer included, and gives out both
    /// buttons so the caller can connect them once the manager exists.
    /// </summary>
    private static GameObject ConsentPopup(out Button accept, out Button reject)
    {
        var canvas = UiBuilder.Canvas("Consent", 500);
        var root = UiBuilder.Rect(canvas.transform, "AdsConsentPopup", UiPlace.Fill()).gameObject;
        UiBuilder.Dimmer(root.transform, "Dim", 0.45f);
        var card = UiBuilder.Panel(root.transform, "Panel", UiPlace.Center(860, 410, 0, -80));
        UiBuilder.Image(card.transform, "Band", UiPlace.TopStrip(8), "bar", Palette.Ui.accent).raycastTarget = false;
        UiBuilder.Heading(card.transform, "Heading", UiPlace.At(UiAnchor.Top, 0, -30, 800, 60), ConsentHeading, 44, Palette.Ui.accent);
        UiBuilder.Text(card.transform, "Body", UiPlace.At(UiAnchor.Top, 0, -100, 780, 80), ConsentBody, 28, bold: true);
        UiBuilder.Text(card.transform, "Choice", UiPlace.At(UiAnchor.Top, 0, -180, 780, 80), ConsentChoiceLine, 24, color: Palette.Ui.textDim);
        // The two answers look alike and weigh the same: neither is the easy way out.
        reject = UiBuilder.Button(card.transform, "Reject", UiPlace.At(UiAnchor.BottomLeft, 50, 30, 360, 90), "REJECT");
        // Same size as Reject with the offset mirrored: on the 860-wide card Reject spans 50 to
        // 410 and Accept 450 to 810.
        accept = UiBuilder.Button(card.transform, "Accept", UiPlace.At(UiAnchor.BottomRight, -50, 30, 360, 90), "ACCEPT");
        root.SetActive(false);
        return root;
    }
}
