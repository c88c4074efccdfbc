using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.content.menu;

/// <summary>
/// The armory: twelve weapon buttons on the left, the chosen gun in the middle (drag it to turn
/// it), its name, stats and the buy or select button on the right, and grenades below them.
/// </summary>
internal static class WeaponScreenBuilder
{
    /// <summary>The list, room for the gun between, and its facts, as laid out at full size: a narrow window shrinks the panels so the gun still shows whole between them.</summary>
    private const float ListWidth = 428f, InfoWidth = 380f;

    public static readonly System.Numerics.Vector2 BodySize = new(1216f, 486f);

    public static (GameObject Screen, WeaponSelection Selection, Button Back, Text GrenadeCount, MenuBannerFit.Body Body) Build(Transform canvas, MenuScreens screens, MenuBackdropObjects backdrop)
    {
        var screen = UiBuilder.Rect(canvas, "WeaponSelection", UiPlace.Fill()).gameObject;
        screen.SetActive(false);
        var t = screen.transform;
        var back = MenuWidgets.Header(t, "ARMORY", () => screens.Back());
        var link = screen.AddComponent<ActiveWithPanel>();
        link.shown.Add(backdrop.showcase);
        link.hidden.Add(backdrop.pedestal);

        var ws = screen.AddComponent<WeaponSelection>();
        // The panels sit in one body that shrinks as a whole when the screen is too small for it.
        var body = UiBuilder.Rect(t, "Body", UiPlace.At(UiAnchor.Bottom, 0, MenuBannerFit.Margin, BodySize.X, BodySize.Y));
        var list = UiBuilder.Panel(body.transform, "WeaponList", UiPlace.At(UiAnchor.BottomLeft, 0, 0, ListWidth, BodySize.Y));
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            int index = i;
            int col = i % 2, row = i / 2;
            var item = WeaponShop.Items[i];
            var b = UiBuilder.Button(list.transform, $"Weapon {i}", UiPlace.At(UiAnchor.TopLeft, 18 + col * 200, -18 - row * 76, 192, 68), item.name, () => ws.DisplayWeapon(index), MenuWidgets.Slate, 17);
            var label = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
            label.alignment = TextAnchor.UpperLeft;
            UiPlace.Fill(12, 6, 10, 8).ApplyTo(label.rectTransform!);
            var outline = b.gameObject.AddComponent<Outline>();
            outline.effectColor = Palette.Ui.accent;
            outline.effectDistance = new System.Numerics.Vector2(3f, 3f);
            outline.useGraphicAlpha = false;
            outline.enabled = false;
            var lockIcon = UiBuilder.Image(b.transform, "lock", UiPlace.At(UiAnchor.BottomLeft, 10, 8, 22, 22), "lock", Palette.Ui.textDim);
            lockIcon.raycastTarget = false;
            var cash = UiBuilder.Image(b.transform, "cash_icon", UiPlace.At(UiAnchor.BottomRight, -10, 8, 22, 22), "cash", Color.FromBytes(120, 220, 120));
            cash.raycastTarget = false;
            UiBuilder.Text(b.transform, "gun_price", UiPlace.At(UiAnchor.BottomRight, -36, 6, 120, 26), WeaponSelection.PriceLabel(item.price), 18, TextAnchor.MiddleRight, bold: true, color: Color.FromBytes(255, 214, 90));
            ws.weaponButton.Add(b.gameObject);
            ws.weaponPrice.Add(item.price);
            ws.weaponName.Add(item.name);
        }
        ws.weaponModels.AddRange(backdrop.showcaseModels);

        // Between the two panels, however narrow the window makes that gap; it wraps rather than run under them.
        var hint = UiBuilder.Text(body.transform, "DragHint", new UiPlace(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(0.5f, 0f),
            new System.Numerics.Vector2((ListWidth - InfoWidth) * 0.5f, 8f), new System.Numerics.Vector2(-(ListWidth + InfoWidth + 24f), 50f)), "DRAG THE WEAPON TO TURN IT", 18, bold: true, color: new Color(1f, 1f, 1f, 0.8f));
        hint.effect = TextEffect.Shadow;
        hint.alignment = TextAnchor.LowerCenter;

        var info = UiBuilder.Panel(body.transform, "WeaponInfo", UiPlace.At(UiAnchor.BottomRight, 0, 0, InfoWidth, BodySize.Y));
        var p = info.transform;
        ws.weaponNameText = UiBuilder.Heading(p, "WeaponName", UiPlace.At(UiAnchor.Top, 0, -16, 340, 48), "", 32);
        ws.accuracyFill = MenuWidgets.StatBar(p, "Accuracy", "ACCURACY", -76);
        ws.rangeFill = MenuWidgets.StatBar(p, "Range", "RANGE", -132);
        ws.damageFill = MenuWidgets.StatBar(p, "Damage", "DAMAGE", -188);

        // Purchase and select share one place: only one of them is shown.
        var buy = UiBuilder.Button(p, "btn_Purchase", UiPlace.At(UiAnchor.Top, 0, -250, 316, 76), "BUY", ws.PurchaseWeapon, fontSize: 30);
        var buyLabel = buy.transform.Find("Text")!.gameObject.GetComponent<RectTransform>()!;
        UiPlace.Fill(16, 4, 150, 4).ApplyTo(buyLabel);
        var buyPrice = UiBuilder.Text(buy.transform, "Price", UiPlace.Fill(120, 4, 18, 4), "", 28, TextAnchor.MiddleRight, bold: true);
        ws.purchasePriceText = buyPrice;
        var select = UiBuilder.Button(p, "btn_Select", UiPlace.At(UiAnchor.Top, 0, -250, 316, 76), "SELECT", ws.SelectWeapon, MenuWidgets.Green, 30);
        ws.selectLabel = select.transform.Find("Text")!.gameObject.GetComponent<Text>();
        ws.btn_Purchase = buy.gameObject;
        ws.btn_Select = select.gameObject;

        UiBuilder.Image(p, "Divider", UiPlace.At(UiAnchor.Top, 0, -338, 316, 3), "bar", Palette.Ui.frame).raycastTarget = false;
        var grenadeIcon = UiBuilder.Image(p, "GrenadeIcon", UiPlace.At(UiAnchor.BottomLeft, 32, 100, 44, 44), "grenade", Color.white);
        grenadeIcon.raycastTarget = false;
        UiBuilder.Text(p, "GrenadeCaption", UiPlace.At(UiAnchor.BottomLeft, 86, 118, 160, 24), "GRENADES", 18, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
        var count = UiBuilder.Text(p, "GrenadeCount", UiPlace.At(UiAnchor.BottomLeft, 86, 92, 160, 30), "5", 30, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Button(p, "GrenadeButton", UiPlace.At(UiAnchor.Bottom, 0, 22, 316, 64), "BUY GRENADE  " + WeaponSelection.PriceLabel(WeaponSelection.grenadePrice), ws.PurchaseGrenade, MenuWidgets.Slate, 24);
        return (screen, ws, back, count, new MenuBannerFit.Body { rect = body, designSize = BodySize, top = MenuWidgets.HeaderBottom });
    }
}
