/*
 * Boots the start-up scene on a new engine in each test and checks whether the consent popup
 * appears and which scene follows. Launch builds the engine with simulated ad networks and an
 * optional stored answer, Frames moves game time on, and Click with CentreOf answers the popup
 * through the pointer. Find and the scene checks read static engine state, so Launch has to come
 * first.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.ads;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.startup;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.ads;

/// <summary>The real start-up scene: the title, the consent popup on the first launch only, and what follows.</summary>
public class StartupSceneTests
{
    private const double Step = 1.0 / 60.0;

    private static GameEngine Launch(bool? consent)
    {
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        AdNetworks.Install(engine, new AdBehaviour { LoadSeconds = 0.1, InitSeconds = 0.1 });
        // Null leaves the key unset, which makes this a first launch; true stores 1 and false
        // stores 0. The write comes before LoadNow, so the scene finds the answer when it starts.
        if (consent is { } yes) PlayerPrefs.SetInt(AdsManager.ConsentKey, yes ? 1 : 0);
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(SceneCatalog.StartupScene);
        return engine;
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.Step(Step);
            // Ad answers arrive outside the frame loop, so each frame waits for them, up to five
            // seconds of real time. Without this, results would depend on machine speed instead of
            // the frame count.
            AdNetworks.Of(engine).WaitForDeliveries(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Inactive objects match too, so finding the popup does not prove it shows; null means no live
    /// object has the name.
    /// </summary>
    private static GameObject? Find(string name) => GameEngine.Current.Objects.FirstOrDefault(o => o.name == name && o.IsAlive());

    /// <summary>A press and a release of the real pointer at a window position, a frame apart.</summary>
    private static void Click(GameEngine engine, Vector2 at)
    {
        engine.Input.PointerPosition = at;
        Frames(engine, 1);
        engine.Input.PointerHeld = true;
        Frames(engine, 1);
        engine.Input.PointerHeld = false;
        Frames(engine, 1);
    }

    private static Vector2 CentreOf(string name)
    {
        var rt = Find(name)!.GetComponent<RectTransform>()!;
        var r = rt.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void A_first_launch_shows_the_title_and_the_consent_popup_and_waits_for_an_answer()
    {
        var engine = Launch(consent: null);
        // Two seconds of game time, twice the pause that follows an answer, so a popup that moved
        // on by itself would be caught.
        Frames(engine, 120);
        Assert.Equal(StartupScene.Name, SceneManager.GetActiveScene().name);
        Assert.Equal("STORMCOVER", Find("Title")!.GetComponent<Text>()!.text);
        var popup = Find("AdsConsentPopup")!;
        Assert.True(popup.activeInHierarchy);
        var texts = popup.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains(StartupScene.ConsentChoiceLine, texts);

        // Accept and reject weigh the same: same size, same colour, same text size.
        var accept = Find("Accept")!;
        var reject = Find("Reject")!;
        Assert.Equal(accept.GetComponent<RectTransform>()!.sizeDelta, reject.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal(accept.GetComponent<Image>()!.color, reject.GetComponent<Image>()!.color);
        Assert.Equal(accept.GetComponentInChildren<Text>()!.fontSize, reject.GetComponentInChildren<Text>()!.fontSize);
        Assert.True(GenericPopup.instance.IsAlive());
    }

    [Fact]
    public void Rejecting_with_the_pointer_stores_0_and_moves_on_to_the_menu_a_second_later()
    {
        var engine = Launch(consent: null);
        Frames(engine, 30);
        Click(engine, CentreOf("Reject"));
        // The default of -1 tells a stored rejection (0) from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(AdsManager.ConsentKey, -1));
        Assert.Equal(StartupScene.Name, SceneManager.GetActiveScene().name);
        // Sixty steps of 1/60 s make up the second between the answer and the scene change.
        Frames(engine, 60);
        Assert.NotEqual(StartupScene.Name, SceneManager.GetActiveScene().name);
        Assert.Null(Find("AdsConsentPopup"));
        // The menu stands in by opening the first level; the ad manager came along.
        Frames(engine, 3);
        Assert.Equal(GameplayScenes.SceneFor(0), SceneManager.GetActiveScene().name);
        Assert.True(AdsManager.Instance.IsAlive());
        Assert.Equal("false", AdNetworks.Of(engine).Video.MetaValue("gdpr", "consent"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_launch_never_shows_the_popup_and_opens_the_menu_at_once(bool consent)
    {
        var engine = Launch(consent);
        Frames(engine, 1);
        Assert.Equal(StartupScene.NextScene, SceneManager.GetActiveScene().name);
        Assert.Null(Find("AdsConsentPopup"));
        // Half a second, enough for the 0.1 s network start-up to finish before the consent value
        // is read.
        Frames(engine, 30);
        Assert.Equal(consent ? "true" : "false", AdNetworks.Of(engine).Video.MetaValue("gdpr", "consent"));
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>(includeInactive: true));
    }
}
