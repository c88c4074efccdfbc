/*
 * Plays levels to their end with an ad manager running over simulated networks, and checks when
 * ads appear and what they pay. WithAds builds the scene, attaches the ad rig and then starts the
 * level; from there the tests advance time through the rig. A revive or double reward takes effect
 * after the ad has been watched to its end, and the remaining revive count decides whether some
 * later moments show a full-screen ad. The first test also writes progress to a temporary
 * directory and reads it back through a second engine.
 */
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

/// <summary>The outcomes with the ad manager over simulated networks.</summary>
public sealed class OutcomeAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stormcover-outcomes-").FullName;

    public void Dispose()
    {
        // The static game state outlives a test, so it is reset here before the next one runs. A
        // directory that cannot be deleted because of an IOException does not fail the test.
        GameStatics.Reset();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static (GameplayFixture F, AdsTestRig Ads) WithAds(LevelSetup setup, string mode = "fill")
    {
        var f = new GameplayFixture(setup);
        // The rig is created on the fixture's engine and settled before Start, so the ad manager
        // is in place when the level begins.
        var ads = AdsTestRig.Create(f.engine, mode);
        ads.Settle();
        f.Start();
        return (f, ads);
    }

    private static void Die(GameplayFixture f)
    {
        // The damage far exceeds the highest starting health of 500. The report that leads to the
        // failure screen is then raised directly, so a caller sees that screen without advancing
        // time.
        f.health.TakeDamage(10_000f, false);
        CharacterKit.Reports!.OnPlayerResetAfterDeath();
    }

    private static void Step(AdsTestRig ads, double seconds) => ads.Seconds(seconds);

    [Fact]
    public void Die_revive_by_a_watched_ad_win_double_the_reward_and_find_it_all_stored_after_a_restart()
    {
        // Two waves of one enemy leave a fight to finish after the revive. The data directory is
        // passed in so that the restarted engine below can open the same store.
        var (f, ads) = WithAds(new LevelSetup { index = 4, waves = [1, 1], dataDir = _dir });
        int start = CashManager.Cash;
        Step(ads, 2.5);

        // Death with a rewarded ad ready: the offer and its countdown.
        Die(f);
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.True(f.gm.revivePanel.activeSelf);
        Step(ads, 0.1);
        Assert.True(f.revivePopUp.startTimer);
        Assert.False(ads.Screen.FullScreenShowing);

        f.controller.OnRevive();
        Assert.False(f.gm.revivePanel.activeSelf);
        Assert.True(ads.WatchToEnd());
        // The count falls from 1 to 0 once the ad has been watched, and this is what later keeps
        // the full-screen ad away from the win.
        Assert.Equal(0, f.controller.reviveCount);
        Assert.False(f.gm.levelFailed.activeSelf);
        Step(ads, 3.6);
        Assert.False(f.motor.isDead);

        f.Kill(0);
        Step(ads, 3.6);
        f.Kill(1);
        Step(ads, 3.1);
        Assert.True(f.gm.levelComplete.activeSelf);
        // The revive was used: no full-screen ad at the end; the double reward is still offered.
        Assert.False(ads.Screen.FullScreenShowing);
        Assert.True(f.gm.DoubleRewardObj.activeSelf);
        // Neither kill was a headshot, so the win pays the plain 200; the watched ad adds the same
        // amount again, which makes 400 over the start.
        Assert.Equal(start + 200, CashManager.Cash);

        f.controller.GetDoubleReward();
        Assert.True(ads.WatchToEnd());
        Assert.Equal(start + 400, CashManager.Cash);
        // Paid once: the button goes and a second press pays nothing.
        Assert.False(f.gm.DoubleRewardObj.activeSelf);
        f.controller.GetDoubleReward();
        Assert.False(ads.Screen.FullScreenShowing);
        ads.Settle();
        Assert.Equal(start + 400, CashManager.Cash);
        // The flush has to come before the store is reopened, because the second engine knows only
        // what was written to the directory.
        f.engine.FlushStoreAtExit();

        var restarted = new GameEngine(new EngineOptions { RethrowExceptions = true });
        restarted.Prefs = PreferenceStore.Open(_dir, restarted.Log);
        // CashManager and LevelManager are static and work on the current engine, so the new one
        // must be made current before they are read.
        restarted.MakeCurrent();
        Assert.Equal(start + 400, CashManager.Cash);
        Assert.True(LevelManager.isLevelCompleted(4));
        Assert.False(LevelManager.isLevelLocked(5));
    }

    /// <summary>
    /// Each value names a state to reach and, for the menu, retry and next cases, a button to press
    /// from there. The first switch in the test brings the game to the state, the second presses
    /// the button.
    /// </summary>
    public enum Moment { Complete, CompleteAfterRevive, HeadshotFailure, TimeOut, Death, MenuBeforeRevive, MenuAfterRevive, MenuAfterWin, Retry, Next }

    [Theory]
    [InlineData(Moment.Complete, true)]
    [InlineData(Moment.CompleteAfterRevive, false)]
    [InlineData(Moment.HeadshotFailure, true)]
    [InlineData(Moment.TimeOut, true)]
    [InlineData(Moment.Death, false)]
    [InlineData(Moment.MenuBeforeRevive, true)]
    [InlineData(Moment.MenuAfterRevive, false)]
    [InlineData(Moment.MenuAfterWin, false)]
    [InlineData(Moment.Retry, false)]
    [InlineData(Moment.Next, false)]
    public void Full_screen_ads_come_at_their_moments_only(Moment moment, bool ad)
    {
        var setup = moment switch
        {
            Moment.HeadshotFailure => new LevelSetup { type = LevelType.headshots, headshotsRequired = 1, waves = [1] },
            Moment.TimeOut => new LevelSetup { type = LevelType.time_based, seconds = 2, waves = [1] },
            _ => new LevelSetup { index = 4, waves = [1] },
        };
        // Death alone runs without ad fill, so no rewarded ad is available when the player dies.
        var (f, ads) = WithAds(setup, moment == Moment.Death ? "nofill" : "fill");
        Step(ads, 0.2);
        switch (moment)
        {
            case Moment.Complete or Moment.HeadshotFailure:
                f.Kill(0);
                Step(ads, 3.1);
                break;
            case Moment.MenuAfterWin or Moment.Retry or Moment.Next:
                f.Kill(0);
                Step(ads, 3.1);
                // The level-complete screen's own ad, watched; the button comes after.
                Assert.True(ads.WatchToEnd());
                break;
            case Moment.CompleteAfterRevive:
                // Setting the count to 0 before the kill imitates a used revive without playing
                // one through, and so turns the ad of the Complete case off.
                f.controller.reviveCount = 0;
                f.Kill(0);
                Step(ads, 3.1);
                break;
            case Moment.TimeOut:
                // Four seconds cover the 2-second limit and the half second between time-out and
                // failure screen.
                Step(ads, 4);
                break;
            case Moment.Death:
            case Moment.MenuBeforeRevive:
                Die(f);
                Step(ads, 0.1);
                break;
            case Moment.MenuAfterRevive:
                f.controller.reviveCount = 0;
                Die(f);
                Step(ads, 0.1);
                break;
        }
        switch (moment)
        {
            case Moment.MenuBeforeRevive or Moment.MenuAfterRevive or Moment.MenuAfterWin: f.controller.GoMainMenu(); break;
            case Moment.Retry: f.controller.RetryLevel(); break;
            case Moment.Next: f.controller.NextLevel(); break;
        }
        Assert.Equal(ad, ads.Screen.FullScreenShowing);
    }

    [Fact]
    public void Next_level_after_the_last_level_says_more_levels_are_coming()
    {
        var (f, ads) = WithAds(new LevelSetup { index = 19, waves = [1] });
        // The popups must exist before NextLevel is called, since the message is shown through
        // GenericPopup.instance.
        Stormcover.Game.content.popups.PopupsBuilder.EnsureBuilt();
        f.Kill(0);
        Step(ads, 3.1);
        Assert.True(ads.WatchToEnd());
        f.controller.NextLevel();
        var success = GenericPopup.instance!.popups.First(p => p.popupName == "Success");
        Assert.True(success.panel.activeSelf);
        Assert.Equal("HOLD UP!", success.heading.text);
        Assert.Equal("MORE LEVELS WILL BE COMING SOON!", success.description.text);
        Assert.Equal(19, LevelManager.selectedLevel);
    }
}
