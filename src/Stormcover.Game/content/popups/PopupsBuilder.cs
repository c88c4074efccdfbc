using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;

namespace Stormcover.Game.content.popups;

/// <summary>
/// The popup dispatcher with its "Success" and "Fail" panels, and the rate-us prompt. Both survive
/// scene loads, so they are made once: every scene that needs them calls <see cref="EnsureBuilt"/>,
/// which does nothing while the first ones live. A copy per load would pile up hidden dispatchers.
/// </summary>
public static class PopupsBuilder
{
    public const int SortingOrder = 1000;
    public const string PopupSound = "popup_chime";

    public static void EnsureBuilt()
    {
        if (!GenericPopup.instance.IsAlive()) BuildDispatcher();
        if (!RateUS_Popup.instance.IsAlive()) BuildRateUs();
    }

    private static void BuildDispatcher()
    {
        var canvas = UiBuilder.Canvas("Popups", SortingOrder);
        var root = canvas.gameObject;
        root.SetActive(false);
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        SoundBank.TryGet(PopupSound, out var clip);
        var dispatcher = root.AddComponent<GenericPopup>();
        dispatcher.startAudioSource = source;
        dispatcher.popups =
        [
            Panel(canvas.transform, "Success", Palette.Ui.good, "check", clip),
            Panel(canvas.transform, "Fail", Palette.Ui.bad, "close", clip),
        ];
        root.SetActive(true);
    }

    // A popup lies over buttons, not over the camp: its card is solid, so the buttons under it do not read through its text.
    private static readonly Color Card = Palette.Ui.panel with { a = 1f };

    private static Popup Panel(Transform parent, string name, Color mood, string icon, AudioClip? clip)
    {
        var panel = UiBuilder.Rect(parent, name + "Popup", UiPlace.Fill()).gameObject;
        UiBuilder.Dimmer(panel.transform, "Dim", 0.55f);
        var card = UiBuilder.Panel(panel.transform, "Panel", UiPlace.Center(700, 380), Card);
        UiBuilder.Image(card.transform, "Band", UiPlace.TopStrip(8), "bar", mood).raycastTarget = false;
        UiBuilder.Image(card.transform, "Icon", UiPlace.At(UiAnchor.Top, 0, -30, 64, 64), icon, mood).raycastTarget = false;
        var heading = UiBuilder.Heading(card.transform, "Heading", UiPlace.At(UiAnchor.Top, 0, -104, 640, 90), "", 38, Palette.Ui.accent);
        heading.bestFit = true;
        var description = UiBuilder.Text(card.transform, "Description", UiPlace.At(UiAnchor.Top, 0, -196, 620, 70), "", 28, bold: true);
        // A web address has no spaces to wrap at: it shrinks to fit instead.
        description.bestFit = true;
        var ok = UiBuilder.Button(card.transform, "OK", UiPlace.At(UiAnchor.Bottom, 0, 30, 260, 80), "OK");
        return new Popup { popupName = name, panel = panel, heading = heading, description = description, audio = clip, btn_ok = ok };
    }

    private static void BuildRateUs()
    {
        var canvas = UiBuilder.Canvas("RateUs", SortingOrder + 1);
        var root = canvas.gameObject;
        root.SetActive(false);
        var rate = root.AddComponent<RateUS_Popup>();

        var prompt = UiBuilder.Rect(canvas.transform, "RateUsPrompt", UiPlace.Fill()).gameObject;
        UiBuilder.Dimmer(prompt.transform, "Dim", 0.55f);
        var card = UiBuilder.Panel(prompt.transform, "Panel", UiPlace.Center(720, 400), Card);
        UiBuilder.Row(card.transform, "Stars", UiPlace.At(UiAnchor.Top, 0, -30, 5 * 56 + 4 * 12, 56), 5, "star", new System.Numerics.Vector2(56, 56), 12, Palette.Ui.accent);
        UiBuilder.Heading(card.transform, "Heading", UiPlace.At(UiAnchor.Top, 0, -110, 660, 60), "ENJOYING STORMCOVER?", 40);
        UiBuilder.Text(card.transform, "Description", UiPlace.At(UiAnchor.Top, 0, -180, 620, 70), "A rating in the store helps us make more levels.", 26, color: Palette.Ui.textDim);
        UiBuilder.Button(card.transform, "NotNow", UiPlace.At(UiAnchor.BottomLeft, 40, 34, 300, 80), "NOT NOW", rate.btnNoClick, Palette.Ui.panelLight);
        UiBuilder.Button(card.transform, "RateNow", UiPlace.At(UiAnchor.BottomRight, -40, 34, 300, 80), "RATE NOW", rate.btnRateClick);
        prompt.SetActive(false);
        rate.popUp = prompt;
        root.SetActive(true);
    }
}
