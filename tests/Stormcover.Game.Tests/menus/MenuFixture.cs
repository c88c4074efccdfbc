using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content;
using Stormcover.Game.content.menu;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;

namespace Stormcover.Game.Tests.menus;

/// <summary>
/// The real "MAINMENU" scene on a headless engine with a popup dispatcher beside it (the one the
/// start-up scene brings), stepped at a fixed rate. Resets the game's statics first.
/// </summary>
internal sealed class MenuFixture
{
    public const double Step = 1.0 / 30.0;

    public readonly GameEngine engine;
    public readonly GenericPopup popups;
    public readonly Dictionary<string, (GameObject Panel, Text Heading, Text Description)> popup = new();

    /// <param name="store">Writes the store before the menu is built (a player's earlier progress).</param>
    public MenuFixture(Action? store = null, int seed = 7)
    {
        GameStatics.Reset();
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = seed });
        SceneCatalog.RegisterAll(engine.Scenes);
        store?.Invoke();
        popups = BuildPopups();
        engine.Scenes.LoadNow(MenuScene.Name);
    }

    public UIManager ui => UIManager.instance!;
    public MenuScreens screens => ui.GetComponent<MenuScreens>()!;
    public MenuNavigator navigator => ui.GetComponent<MenuNavigator>()!;
    public LevelSelection levels => Find<LevelSelection>();
    public WeaponSelection weapons => Find<WeaponSelection>();

    public GameObject Screen(string name) => screens.screens.Single(s => s.name == name);

    public T Find<T>() where T : Component
        => engine.AllComponents.OfType<T>().First(c => !c.IsDestroyed);

    public Button ButtonNamed(string name)
        => engine.AllComponents.OfType<Button>().First(b => !b.IsDestroyed && b.gameObject.name == name && b.gameObject.activeInHierarchy);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.Step(Step);
    }

    public void Seconds(double s) => Frames((int)Math.Ceiling(s / Step));

    /// <summary>Presses a named input for one frame, then lets it go for one.</summary>
    public void Tap(string input)
    {
        engine.Input.SetButton(input, true);
        Frames(1);
        engine.Input.SetButton(input, false);
        Frames(1);
    }

    public void Open(string screen)
    {
        screens.Open(Screen(screen));
        Frames(1);
    }

    // The dispatcher the start-up scene makes; the menu finds it alive and keeps it.
    private GenericPopup BuildPopups()
    {
        Stormcover.Game.content.popups.PopupsBuilder.EnsureBuilt();
        var dispatcher = GenericPopup.instance!;
        foreach (var p in dispatcher.popups) popup[p.popupName] = (p.panel, p.heading, p.description);
        return dispatcher;
    }
}
