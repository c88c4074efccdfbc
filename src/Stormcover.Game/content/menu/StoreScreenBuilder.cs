/*
 * Builds the store panel under the menu's canvas, inactive, and returns the pieces that MenuScene
 * wires up: the screen for the screen list, the cash text for ui.earnedCashStore and the watch
 * button for first focus. The watch button calls straight into UIManager, while the back button
 * goes through MenuScreens.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;

namespace Stormcover.Game.content.menu;

/// <summary>The store: the cash on hand and the offer of free cash for a short video.</summary>
internal static class StoreScreenBuilder
{
    public static (GameObject Screen, Text Cash, Button Watch, Button Back) Build(Transform canvas, UIManager ui, MenuScreens screens)
    {
        var screen = UiBuilder.Rect(canvas, "StorePanel", UiPlace.Fill()).gameObject;
        screen.SetActive(false);
        var t = screen.transform;
        var back = MenuWidgets.Header(t, "STORE", () => screens.Back());
        screen.AddComponent<Store>();

        var panel = UiBuilder.Panel(t, "Offers", UiPlace.Center(620, 420, 160, -60));
        var p = panel.transform;
        UiBuilder.Text(p, "BalanceCaption", UiPlace.At(UiAnchor.Top, 0, -28, 540, 28), "YOUR CASH", 20, bold: true, color: Palette.Ui.textDim);
        // Pill starts the text at "0"; the real balance has to be written through the returned
        // Text.
        var cash = MenuWidgets.Pill(p, "Balance", UiPlace.At(UiAnchor.Top, 0, -62, 320, 70), "cash", Color.FromBytes(120, 220, 120));
        var card = UiBuilder.Image(p, "FreeCashOffer", UiPlace.At(UiAnchor.Bottom, 0, 30, 560, 200), "panel", Palette.Ui.panelLight);
        card.raycastTarget = false;
        var c = card.transform;
        // This amount is only a caption. The click runs ui.OnFreeCashYes, which is not given the
        // figure, so check the two against each other when changing either.
        UiBuilder.Heading(c, "Amount", UiPlace.At(UiAnchor.Top, 0, -18, 500, 56), "+1,000 $", 48, Color.FromBytes(120, 230, 120));
        UiBuilder.Text(c, "Offer", UiPlace.At(UiAnchor.Top, 0, -76, 500, 28), "WATCH A SHORT VIDEO FOR FREE CASH", 20, bold: true);
        var watch = MenuWidgets.IconLabelButton(c, "WatchButton", UiPlace.At(UiAnchor.Bottom, 0, 18, 320, 72), "play", "WATCH", ui.OnFreeCashYes, Palette.Ui.accent, 30);
        return (screen, cash, watch, back);
    }
}
