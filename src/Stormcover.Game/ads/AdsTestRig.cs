using Stormcover.Engine;
using Stormcover.Game.progress;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.ads;

/// <summary>
/// For headless tests: a persistent ad manager over simulated networks in a chosen mode, with
/// quick loads, and steps that wait for the networks' worker threads so every run is the same.
/// Tests of any part of the game that needs ads build their engine, then call <see cref="Create"/>.
/// </summary>
public sealed class AdsTestRig
{
    public const float FrameStep = 1f / 60f;

    private AdsTestRig(GameEngine engine, AdNetworks networks, AdsManager manager)
    {
        Engine = engine;
        Networks = networks;
        Manager = manager;
    }

    public GameEngine Engine { get; }
    public AdNetworks Networks { get; }
    public AdsManager Manager { get; }
    public AdScreen Screen => Networks.Screen;

    /// <summary>
    /// Installs the networks in <paramref name="mode"/> (see <see cref="AdBehaviour.Modes"/>) with
    /// loads of a tenth of a second and no second reward report unless <paramref name="tune"/> says
    /// otherwise, stores the consent answer (null leaves it unasked), and creates a persistent ad
    /// manager that opens no scene. Call <see cref="Settle"/> to let start-up finish.
    /// </summary>
    public static AdsTestRig Create(GameEngine engine, string mode = AdBehaviour.DefaultMode, bool? consent = true,
        Func<AdBehaviour, AdBehaviour>? tune = null)
    {
        engine.MakeCurrent();
        var behaviour = AdBehaviour.ForMode(mode) ?? throw new ArgumentException($"unknown ad mode '{mode}'", nameof(mode));
        if (mode != "slow") behaviour = behaviour with { LoadSeconds = 0.1, InitSeconds = 0.1 };
        behaviour = behaviour with { DoubleRewardChance = 0 };
        if (tune is not null) behaviour = tune(behaviour);
        var networks = AdNetworks.Install(engine, behaviour);
        if (consent is { } yes) PlayerPrefs.SetInt(AdsManager.ConsentKey, yes ? 1 : 0);
        var go = new GameObject("AdsManager");
        go.SetActive(false);
        var manager = go.AddComponent<AdsManager>();
        manager.BannerID = "test-banner";
        manager.InterstitialID = "test-interstitial";
        manager.RewardedVideoID = "test-rewarded";
        manager.VideoServiceID = "test-game";
        manager.nextSceneName = "";
        go.SetActive(true);
        AdsManager.instance = null;
        return new AdsTestRig(engine, networks, manager);
    }

    /// <summary>One frame, then waits until the networks' worker threads have delivered what they were handed.</summary>
    public void Frame()
    {
        Engine.Step(FrameStep);
        Networks.WaitForDeliveries(TimeSpan.FromSeconds(5));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameStep));

    /// <summary>Steps until nothing is due within the next few seconds and every notification has been applied.</summary>
    public void Settle(int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Frame();
            bool soon = Networks.NextDueIn is { } d && d < 5;
            if (!soon && Manager.PendingNotifications == 0 && !Networks.HasMainThreadWork) return;
        }
    }

    /// <summary>Lets the shown video run to its end and closes it. False when no full-screen ad shows.</summary>
    public bool WatchToEnd()
    {
        if (!Screen.FullScreenShowing) return false;
        Seconds(Networks.Behaviour.VideoSeconds + Networks.Behaviour.CloseDelaySeconds + 0.1);
        bool closed = Screen.Close();
        Settle();
        return closed;
    }

    /// <summary>Skips the shown video. False when there is nothing to skip.</summary>
    public bool SkipAd()
    {
        bool skipped = Screen.Skip();
        Settle();
        return skipped;
    }
}
