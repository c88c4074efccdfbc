using Stormcover.Engine;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.ads;

/// <summary>A banner of the simulated primary network, loaded and shown on a test's engine.</summary>
internal static class TestBanner
{
    /// <summary>
    /// Loads a bottom banner and steps until its strip shows. The answer comes back through a
    /// worker thread, so frames alone do not say when: this also waits (at most a few seconds of
    /// wall time) for the networks to have nothing on the way.
    /// </summary>
    public static BannerView Show(GameEngine engine, double step)
    {
        var hub = AdNetworks.Of(engine);
        var banner = hub.Primary.CreateBanner("layout-test", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!hub.Screen.BannerShowing && DateTime.UtcNow < deadline)
        {
            engine.Step(step);
            if (hub.Busy) Thread.Sleep(1);
        }
        Assert.True(hub.Screen.BannerShowing, "the banner never showed");
        // One more frame, so layouts that follow the banner have seen it.
        engine.Step(step);
        return banner;
    }
}
