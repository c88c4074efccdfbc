using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.scenes;

/// <summary>The revive across a session: a won level, its full-screen ad, the next mission, a death there.</summary>
public class SessionReviveTests
{
    private static void KillWave(AdsTestRig ads, GameManager gm)
    {
        foreach (var e in gm.currentLevel!.enemies)
            if (e.IsAlive() && e.activeInHierarchy && e.GetComponent<Health>() is { health: > 0f } h) h.TakeDamage(10_000f, true);
        ads.Seconds(0.25);
    }

    // Played by hand: level 2 won, the video service's full-screen ad closed, NEXT MISSION, and a
    // death at level 3's second cover was to show the offer while the networks still had a rewarded ad.
    [Theory]
    [InlineData(0.5)]
    [InlineData(3.0)]
    [InlineData(8.0)]
    public void A_death_in_the_next_mission_is_offered_the_revive_the_ads_can_pay_for(double afterWaveCleared)
    {
        using var w = new SceneWorld(2);
        var ads = AdsTestRig.Create(w.engine);
        ads.Settle();
        var gm = w.gm;
        for (int i = 0; i < 200 && !gm.levelComplete.activeSelf; i++)
        {
            KillWave(ads, gm);
            if (ads.Screen.FullScreenShowing)
            {
                Assert.Equal("video", ads.Screen.FullScreenKind);
                Assert.True(ads.WatchToEnd());
            }
        }
        Assert.True(gm.levelComplete.activeSelf);
        Assert.True(gm.DoubleRewardObj.activeSelf);

        LevelController.instance!.NextLevel();
        for (int i = 0; i < 100 && GameManager.instance is not { currentLevelNumber: 3 }; i++) ads.Seconds(0.1);
        var next = GameManager.instance!;
        var lc = LevelController.instance!;
        Assert.Equal(3, next.currentLevelNumber);
        Assert.Same(ads.Manager, AdsManager.Instance);
        for (int i = 0; i < 200 && lc.waveCount == 0; i++) KillWave(ads, next);
        Assert.Equal(1, lc.waveCount);
        ads.Seconds(afterWaveCleared);

        next.player.GetComponent<Health>()!.TakeDamage(10_000f, false);
        for (int i = 0; i < 300 && !next.levelFailed.activeSelf; i++) ads.Frame();
        ads.Seconds(0.2);
        Assert.True(next.revivePanel.activeInHierarchy, "no revive offer on the next mission's death");
        Assert.True(RevivePopUp.instance!.startTimer);

        lc.OnRevive();
        Assert.Equal("rewarded video", ads.Screen.FullScreenKind);
        Assert.True(ads.WatchToEnd());
        ads.Seconds(3.6);
        Assert.False(next.player.GetComponent<Motor>()!.isDead);
        Assert.Equal(0, lc.reviveCount);
    }
}
