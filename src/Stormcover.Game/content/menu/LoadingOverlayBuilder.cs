/*
 * Assembles the loading canvas, hands its bar fill and percent text to a LoadingProgress on the
 * canvas root, and returns that root inactive; MenuScene keeps it in UIManager.LoadingObj.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;

namespace Stormcover.Game.content.menu;

/// <summary>The overlay over the menu while a level's scene loads, with a bar that follows the load.</summary>
internal static class LoadingOverlayBuilder
{
    public static GameObject Build()
    {
        var canvas = UiBuilder.Canvas("MenuLoading", 100);
        var t = canvas.transform;
        UiBuilder.Image(t, "Backdrop", UiPlace.Fill(), "white", new Color(0.03f, 0.035f, 0.045f, 0.96f));
        UiBuilder.Heading(t, "Title", UiPlace.Center(700, 80, 0, 60), "DEPLOYING", 56);
        UiBuilder.Image(t, "Underline", UiPlace.Center(260, 6, 0, 12), "bar", Palette.Ui.accent).raycastTarget = false;
        var fill = UiBuilder.FilledBar(t, "ProgressBar", UiPlace.Center(560, 22, 0, -40), 0f);
        var percent = UiBuilder.Text(t, "Percent", UiPlace.Center(560, 30, 0, -80), "0%", 22, bold: true, color: Palette.Ui.textDim);
        UiBuilder.Text(t, "Tip", UiPlace.At(UiAnchor.Bottom, 0, 60, 900, 36), "Headshots pay extra. Aim high.", 22, color: Palette.Ui.textDim);
        // Both references go in here, once the widgets exist. Fill 0f and text "0%" start out in
        // agreement, so change them together.
        var bar = canvas.gameObject.AddComponent<LoadingProgress>();
        bar.fill = fill;
        bar.percent = percent;
        // LoadingProgress sits on this same root, so it goes inactive together with the picture.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
