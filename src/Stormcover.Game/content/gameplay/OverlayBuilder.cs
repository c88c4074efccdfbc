using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.overlays;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>The full-screen layers of a gameplay scene: the hurt flash, the pause screen and the loading screen.</summary>
internal static class OverlayBuilder
{
    /// <summary>The red edge the kit flashes when the player is hurt; its own canvas, always there.</summary>
    public static GameObject BloodEffect()
    {
        var canvas = UiBuilder.Canvas("BloodCanvas", 5);
        return Overlays.DamageVignette(canvas.transform, "BloodEffect").gameObject;
    }

    /// <summary>The pause screen (inactive), its resume button and its way back to the main menu.</summary>
    public static (GameObject Screen, Button Resume, Button Menu) Pause()
    {
        var canvas = UiBuilder.Canvas("PauseCanvas", 50);
        var t = canvas.transform;
        UiBuilder.Image(t, "Dim", UiPlace.Fill(), "white", new Color(0f, 0f, 0f, 0.55f));
        var panel = UiBuilder.Panel(t, "Panel", UiPlace.Center(520, 430));
        UiBuilder.Heading(panel.transform, "Title", UiPlace.At(UiAnchor.Top, 0, -30, 440, 64), "PAUSED", 52);
        UiBuilder.Image(panel.transform, "Underline", UiPlace.At(UiAnchor.Top, 0, -100, 180, 5), "bar", Palette.Ui.accent).raycastTarget = false;
        UiBuilder.Text(panel.transform, "Hint", UiPlace.At(UiAnchor.Top, 0, -120, 440, 34), "The fight is holding its breath.", 22, color: Palette.Ui.textDim);
        var resume = UiBuilder.Button(panel.transform, "ResumeButton", UiPlace.At(UiAnchor.Bottom, 0, 144, 320, 88), "RESUME");
        var icon = UiBuilder.Image(resume.transform, "Icon", UiPlace.At(UiAnchor.Left, 22, 0, 40, 40), "play", Color.white);
        icon.raycastTarget = false;
        // Leaving is the least used: last, and plainer than resume.
        var menu = UiBuilder.Button(panel.transform, "MenuButton", UiPlace.At(UiAnchor.Bottom, 0, 44, 320, 80), "MAIN MENU", color: Palette.Ui.panelLight, fontSize: 28);
        UiBuilder.Image(menu.transform, "Icon", UiPlace.At(UiAnchor.Left, 22, 0, 40, 40), "home", Color.white).raycastTarget = false;
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, resume, menu);
    }

    /// <summary>The loading screen shown just before a scene load (inactive).</summary>
    public static GameObject LoadingScreen()
    {
        var canvas = UiBuilder.Canvas("LoadingScreen", 100);
        var t = canvas.transform;
        UiBuilder.Image(t, "Backdrop", UiPlace.Fill(), "white", new Color(0.03f, 0.035f, 0.045f, 1f));
        UiBuilder.Heading(t, "Title", UiPlace.Center(700, 80, 0, 40), "LOADING", 56);
        UiBuilder.Image(t, "Underline", UiPlace.Center(260, 6, 0, -10), "bar", Palette.Ui.accent).raycastTarget = false;
        UiBuilder.Text(t, "Tip", UiPlace.At(UiAnchor.Bottom, 0, 60, 900, 36), "Crouch behind cover when the screen turns red.", 22, color: Palette.Ui.textDim);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
