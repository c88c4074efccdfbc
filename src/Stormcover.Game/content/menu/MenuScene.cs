using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;
using Stormcover.Game.menus;
using Stormcover.Game.progress;

namespace Stormcover.Game.content.menu;

/// <summary>
/// Builds "MAINMENU": the progress managers (whose start opens level 0 and hands over the first
/// weapon), the camp behind the panels, the main menu, the level screen, the armory, the store,
/// the loading overlay and the keyboard and gamepad focus.
/// </summary>
public static class MenuScene
{
    public const string Name = "MAINMENU";

    public const string PrivacyPolicyUrl = "https://stormcover.example.com/privacy";
    public const string MoreGamesUrl = "https://stormcover.example.com/games";

    public static void Register(SceneSystem scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<LevelManager>();
        managers.AddComponent<WeaponManager>();
        managers.AddComponent<GrenadeManager>();

        var backdrop = MenuBackdrop.Build();
        Music();

        var canvas = UiBuilder.Canvas("MenuCanvas", 10);
        var c = canvas.transform;
        var uiObject = new GameObject("UIManager");
        var ui = uiObject.AddComponent<UIManager>();
        ui.privacyPolicyUrl = PrivacyPolicyUrl;
        ui.moreGamesUrl = MoreGamesUrl;
        var screens = uiObject.AddComponent<MenuScreens>();

        ui.earnedCash = TopBar(c);
        GameObject levels = null!, weapons = null!, store = null!;
        var (home, play) = HomeScreenBuilder.Build(c, ui, screens, () => levels, () => weapons, () => store);
        var level = LevelScreenBuilder.Build(c, screens);
        var weapon = WeaponScreenBuilder.Build(c, screens, backdrop);
        var shop = StoreScreenBuilder.Build(c, ui, screens);
        (levels, weapons, store) = (level.Screen, weapon.Screen, shop.Screen);

        ui.selectLevel = level.Play;
        ui.grenadeCountText = weapon.GrenadeCount;
        ui.earnedCashStore = shop.Cash;
        ui.LoadingObj = LoadingOverlayBuilder.Build();

        screens.home = home;
        screens.screens.AddRange([home, levels, weapons, store]);
        screens.firstFocus.AddRange([play, level.Play, weapon.Selection.weaponButton[0].GetComponent<Button>(), shop.Watch]);

        // The shop's "not enough cash", the free cash and the rating prompt; made once, they outlive the menu.
        popups.PopupsBuilder.EnsureBuilt();

        // Nothing a player needs may sit under the banner ad or off a small window.
        var fit = uiObject.AddComponent<MenuBannerFit>();
        foreach (var s in screens.screens) fit.screens.Add(s.GetComponent<RectTransform>()!);
        fit.bodies.Add(level.Body);
        fit.bodies.Add(weapon.Body);

        var navigator = uiObject.AddComponent<MenuNavigator>();
        navigator.screens = screens;
        navigator.focusFrame = FocusFrame();
    }

    /// <summary>The game's name on the left, the cash on the right; returns the cash text.</summary>
    private static Text TopBar(Transform canvas)
    {
        var bar = UiBuilder.Rect(canvas, "TopBar", UiPlace.TopStrip(84));
        var title = UiBuilder.Heading(bar.transform, "GameTitle", UiPlace.At(UiAnchor.Left, 34, 4, 480, 64), "STORMCOVER", 50);
        title.alignment = TextAnchor.MiddleLeft;
        UiBuilder.Image(bar.transform, "TitleAccent", UiPlace.At(UiAnchor.BottomLeft, 36, 4, 84, 6), "bar", Palette.Ui.accent).raycastTarget = false;
        return MenuWidgets.Pill(bar.transform, "Cash", UiPlace.At(UiAnchor.Right, -36, 0, 260, 58), "cash", Color.FromBytes(120, 220, 120));
    }

    private static RectTransform FocusFrame()
    {
        var canvas = UiBuilder.Canvas("MenuFocus", 90);
        var frame = UiBuilder.Image(canvas.transform, "FocusFrame", UiPlace.At(UiAnchor.BottomLeft, 0, 0, 10, 10), "panel_frame", Color.white);
        frame.raycastTarget = false;
        return frame.rectTransform!;
    }

    private static void Music()
    {
        var go = new GameObject("MenuMusic");
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Get("music_day");
        source.loop = true;
        source.volume = 0.3f;
        source.playOnAwake = true;
    }
}
