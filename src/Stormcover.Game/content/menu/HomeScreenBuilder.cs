using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;

namespace Stormcover.Game.content.menu;

/// <summary>The main menu: play, the armory, the store and free cash on the right; rating, links and quit below them.</summary>
internal static class HomeScreenBuilder
{
    public static (GameObject Screen, Button Play) Build(Transform canvas, UIManager ui, MenuScreens screens, Func<GameObject> levels, Func<GameObject> weapons, Func<GameObject> store)
    {
        var screen = UiBuilder.Rect(canvas, "MainMenu", UiPlace.Fill()).gameObject;
        var t = screen.transform;

        var column = UiBuilder.Panel(t, "MenuPanel", UiPlace.At(UiAnchor.Right, -40, -34, 400, 560));
        var c = column.transform;
        UiBuilder.Text(c, "Tagline", UiPlace.At(UiAnchor.Top, 0, -22, 340, 30), "HOLD THE LINE. TAKE THE TOWN.", 20, bold: true, color: Palette.Ui.textDim);
        var play = UiBuilder.Button(c, "PlayButton", UiPlace.At(UiAnchor.Top, 0, -66, 340, 100), "PLAY", () => screens.Open(levels()), fontSize: 44);
        var playIcon = UiBuilder.Image(play.transform, "Icon", UiPlace.At(UiAnchor.Left, 26, 0, 52, 52), "play", Color.white);
        playIcon.raycastTarget = false;
        MenuWidgets.IconLabelButton(c, "ArmoryButton", UiPlace.At(UiAnchor.Top, 0, -182, 340, 76), "aim", "ARMORY", () => screens.Open(weapons()));
        MenuWidgets.IconLabelButton(c, "StoreButton", UiPlace.At(UiAnchor.Top, 0, -270, 340, 76), "cash", "STORE", () => screens.Open(store()));
        MenuWidgets.IconLabelButton(c, "FreeCashButton", UiPlace.At(UiAnchor.Top, 0, -358, 340, 76), "play", "FREE 1,000 $", ui.OnFreeCashYes, MenuWidgets.Green);

        var small = UiBuilder.Rect(c, "More", UiPlace.At(UiAnchor.Bottom, 0, 22, 340, 84));
        SmallButton(small.transform, "RateButton", 0, "star", "RATE US", ui.OnRateUs);
        SmallButton(small.transform, "MoreGamesButton", 1, "plus", "MORE", ui.OnMoreGames);
        SmallButton(small.transform, "PrivacyButton", 2, "lock", "PRIVACY", ui.OnPrivacyPolicy);
        SmallButton(small.transform, UIManager.QuitButtonName, 3, "close", "QUIT", ui.QuitGame);

        // What the soldier's turntable shows.
        var tag = UiBuilder.Panel(t, "EquippedTag", UiPlace.At(UiAnchor.Bottom, -120, 40, 380, 74));
        tag.raycastTarget = false;
        UiBuilder.Text(tag.transform, "Caption", UiPlace.At(UiAnchor.Top, 0, -8, 340, 24), "EQUIPPED", 18, bold: true, color: Palette.Ui.accent);
        var name = UiBuilder.Text(tag.transform, "WeaponName", UiPlace.At(UiAnchor.Bottom, 0, 8, 340, 36), "", 28, bold: true);
        var label = screen.AddComponent<EquippedWeaponLabel>();
        label.label = name;
        foreach (var item in WeaponShop.Items) label.weaponName.Add(item.name);
        return (screen, play);
    }

    private static void SmallButton(Transform row, string name, int i, string icon, string label, Action onClick)
    {
        var b = UiBuilder.Button(row, name, UiPlace.At(UiAnchor.Left, i * 86f, 0, 78, 84), "", onClick, MenuWidgets.Slate);
        var ic = UiBuilder.Image(b.transform, "Icon", UiPlace.At(UiAnchor.Top, 0, -10, 36, 36), icon, Color.white);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        var text = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        text.text = label;
        text.fontSize = 15;
        UiPlace.At(UiAnchor.Bottom, 0, 8, 76, 22).ApplyTo(text.rectTransform!);
    }
}
