using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.content.popups;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.ads;

/// <summary>Stands in for the main menu: counts the cash refreshes the free-cash reward asks for.</summary>
internal sealed class CashDisplayProbe : Component
{
    public int refreshes;

    public void UpdateCash() => refreshes++;
}

/// <summary>Records the thread of every log line, to hold the ad manager to the main thread.</summary>
internal sealed class ThreadSink : ILogSink
{
    public readonly System.Collections.Concurrent.ConcurrentQueue<(int Thread, string Text)> lines = new();

    public void Write(LogLevel level, string text) => lines.Enqueue((Environment.CurrentManagedThreadId, text));
}

/// <summary>
/// Two small scenes ("Menu" with a cash display, "Level") that both ask for the popups, and the
/// ad manager made by the game's test rig in a chosen mode, already through its start-up.
/// </summary>
internal sealed class AdsFixture
{
    public const string Menu = "Menu";
    public const string LevelScene = "Level";

    public readonly GameEngine engine;
    public readonly AdsTestRig rig;
    public CashDisplayProbe? cashDisplay;

    public AdsFixture(string mode = AdBehaviour.DefaultMode, bool? consent = true, Func<AdBehaviour, AdBehaviour>? tune = null, bool settle = true)
    {
        GameStatics.Reset();
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        engine.Scenes.Register(Menu, () =>
        {
            cashDisplay = new GameObject("MainMenu").AddComponent<CashDisplayProbe>();
            PopupsBuilder.EnsureBuilt();
        });
        engine.Scenes.Register(LevelScene, () =>
        {
            _ = new GameObject("LevelStuff");
            PopupsBuilder.EnsureBuilt();
        });
        engine.Scenes.LoadNow(Menu);
        rig = AdsTestRig.Create(engine, mode, consent, tune);
        if (settle) rig.Settle();
    }

    public AdsManager ads => rig.Manager;
    public AdNetworks networks => rig.Networks;
    public IEnumerable<string> Log => engine.Log.Memory.Lines;
    public int Count(string line) => Log.Count(l => l == line);

    public Popup Popup(string name) => GenericPopup.instance!.popups.Single(p => p.popupName == name);

    /// <summary>The popups that are open now, as (name, heading, text).</summary>
    public IEnumerable<(string, string, string)> OpenPopups
        => GenericPopup.instance!.popups.Where(p => p.panel.activeSelf).Select(p => (p.popupName, p.heading.text, p.description.text));

    /// <summary>Calls of the primary network (the one the ad manager loads from) with this name.</summary>
    public int Loads(string what) => networks.Calls.Count(c => c.Network == PrimaryAdNetwork.Name && c.What == what);
}
