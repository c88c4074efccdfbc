/*
 * Follows a rewarded ad from the request to the payout. ShowRewardedAd stores the reward type and
 * amount in static fields of AdsManager and then tries the sources; when an ad is watched to its
 * end, the reward is granted from those fields, not from the request that opened the ad.
 * Constants.RewardedAd does the granting: cash, popup, log line and the return to normal speed.
 * Tests set a time scale of 0.01 first to see whether that last step ran, and compare cash with
 * the balance read beforehand.
 */
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.progress;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.ads;

/// <summary>Rewarded ads from both sources, what a watched one grants, and the nine reward types.</summary>
public class RewardedAdTests
{
    /// <summary>
    /// "fill" and "primary-only" differ in the winner: the primary network's ad is shown only where
    /// the video service has none.
    /// </summary>
    public static TheoryData<string, string?> Sources => new()
    {
        // mode, the network whose rewarded ad shows (null: none ready)
        { "fill", "video" },
        { "video-only", "video" },
        { "primary-only", "primary" },
        { "nofill", null },
        { "offline", null },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_free_cash_request_is_shown_by_the_first_ready_source_and_pays_when_watched(string mode, string? source)
    {
        var f = new AdsFixture(mode);
        Assert.Equal(source is not null, f.ads.IsRewardedAd());
        int rewardedLoads = f.Loads("load rewarded");
        int cash = CashManager.Cash;
        // Starts in slow motion, so a return to 1 can only come from the reward being granted.
        Time.timeScale = 0.01f;

        bool started = f.ads.ShowRewardedAd("FreeCash", 1000);

        // The pending reward is stored even when no source is ready and the call returns false.
        Assert.Equal(("FreeCash", 1000), (AdsManager.rewardType, AdsManager.reward));
        Assert.Equal(source is not null, started);
        if (source is null)
        {
            Assert.Equal([("Fail", "Error", "Sorry No Ad available at the moment")], f.OpenPopups);
            // Being refused also triggers one new load, so that a later request may succeed.
            Assert.Equal(rewardedLoads + 1, f.Loads("load rewarded"));
            Assert.Equal("rewarded Ad not available", f.Log.Last());
            f.rig.Settle();
            Assert.Equal(cash, CashManager.Cash);
            // No reward was granted, so nothing restored the speed.
            Assert.Equal(0.01f, Time.timeScale);
            return;
        }
        Assert.Equal(source, f.networks.Calls.Last(c => c.What.StartsWith("show", StringComparison.Ordinal)).Network);
        Assert.Equal("rewarded video", f.rig.Screen.FullScreenKind);
        Assert.True(f.rig.WatchToEnd());
        Assert.Equal(cash + 1000, CashManager.Cash);
        Assert.Equal([("Success", "CONGRATS!", "YOU RECIEVED SOME FREE CASH!")], f.OpenPopups);
        // The probe in the menu scene counts this call, so a payout that left the shown balance
        // stale would fail here.
        Assert.Equal(1, f.cashDisplay!.refreshes);
        Assert.Equal(1, f.Count("Video CompleteFreeCash"));
        Assert.Equal(1f, Time.timeScale);
        // The primary network's ad, once shown, is replaced by a new request after the reward.
        if (source == "primary") Assert.Equal(rewardedLoads + 1, f.Loads("load rewarded"));
    }

    [Theory]
    [InlineData("fill")]
    [InlineData("primary-only")]
    public void A_skipped_video_grants_nothing_and_leaves_the_slow_motion(string mode)
    {
        var f = new AdsFixture(mode);
        int cash = CashManager.Cash;
        Time.timeScale = 0.01f;
        Assert.True(f.ads.ShowRewardedAd("FreeCash", 1000));
        // One second into the ad, it is skipped before the point where it counts as watched.
        f.rig.Seconds(1);
        Assert.True(f.rig.SkipAd());
        Assert.Equal(cash, CashManager.Cash);
        Assert.Empty(f.OpenPopups);
        Assert.Equal(0.01f, Time.timeScale);
        Assert.Equal(0, f.Count("Video CompleteFreeCash"));
        // Only the video service reports a skip as a result that is logged; on the primary path
        // the sign of a skip is that no reward arrives.
        if (mode == "fill") Assert.Equal(1, f.Count("The ad was skipped before reaching the end."));
    }

    [Fact]
    public void With_both_sources_ready_the_video_service_wins_and_the_primary_ad_stays_loaded()
    {
        var f = new AdsFixture("fill");
        Assert.True(f.ads.rewardedAd!.IsLoaded());
        f.ads.ShowRewardedAd("Continue", 0);
        Assert.Equal("video", f.networks.Calls.Last(c => c.What.StartsWith("show", StringComparison.Ordinal)).Network);
        // The primary ad was not touched, so it remains available for a later request.
        Assert.True(f.ads.rewardedAd.IsLoaded());
    }

    [Fact]
    public void A_reward_the_network_reports_twice_is_granted_once()
    {
        // A chance of 1 makes the network report each reward twice, so the duplicate is certain to
        // occur.
        var f = new AdsFixture("primary-only", tune: b => b with { DoubleRewardChance = 1 });
        int cash = CashManager.Cash;
        f.ads.ShowRewardedAd("DoubleCash", 250);
        Assert.True(f.rig.WatchToEnd());
        Assert.Equal(2, f.Count("Rewarded_Ad_Opening") + f.Count("Rewarded_Ad_Closed"));
        // The balance rises by 250 and not 500: the second report is dropped before it reaches the
        // payout.
        Assert.Equal(cash + 250, CashManager.Cash);
        Assert.Equal(1, f.Count("Video CompleteDoubleCash"));
        Assert.Equal(1, f.Count("Rewarded_Ad_Rewards_Event"));
    }

    [Fact]
    public void A_reward_that_arrives_after_a_newer_request_grants_the_newer_one()
    {
        var f = new AdsFixture("primary-only");
        int cash = CashManager.Cash;
        // The type and amount given here are overwritten by the refused request below, so the 1000
        // is never paid.
        f.ads.ShowRewardedAd("FreeCash", 1000);
        // The ad is on screen, so nothing else is ready: refused, but the pending reward is the new one.
        Assert.False(f.ads.ShowRewardedAd("DoubleCash", 250));
        Assert.True(f.rig.WatchToEnd());
        Assert.Equal(cash + 250, CashManager.Cash);
        Assert.Equal(1, f.Count("Video CompleteDoubleCash"));
        Assert.Equal(0, f.Count("Video CompleteFreeCash"));
    }

    [Fact]
    public void The_variants_without_arguments_keep_the_pending_reward()
    {
        var f = new AdsFixture("fill");
        f.ads.ShowRewardedAd("Cash", 5);
        f.rig.WatchToEnd();
        // Leaves time between the two ads, so that the video service can show another one.
        f.rig.Seconds(1.5);
        // Takes no type or amount, so watching this ad repeats the "Cash" reward left in the
        // static fields; the primary variant below does the same and brings the count to three.
        f.ads.OnShowServiceRewarded();
        Assert.True(f.rig.WatchToEnd());
        Assert.Equal(2, f.Count("Video CompleteCash"));

        f.ads.ShowPrimaryRewardedVideo();
        Assert.True(f.rig.WatchToEnd());
        Assert.Equal(3, f.Count("Video CompleteCash"));
        Assert.Equal(("Cash", 5), (AdsManager.rewardType, AdsManager.reward));
    }

    [Fact]
    public void Without_any_ad_the_no_argument_variants_only_log()
    {
        var f = new AdsFixture("nofill");
        // With the extra debug lines off, the message about the missing ad is the last thing
        // logged.
        f.ads.ShowDebugLogs = false;
        f.ads.OnShowServiceRewarded();
        f.ads.ShowPrimaryRewardedVideo();
        Assert.Equal("Reward based video ad is not ready yet", f.Log.Last());
        Assert.False(f.ads.IsRewardedAd());
        Assert.False(f.rig.Screen.FullScreenShowing);
    }

    [Fact]
    public void Video_results_grant_only_when_finished()
    {
        var f = new AdsFixture("nofill");
        AdsManager.rewardType = "Cash";
        int lines = f.Log.Count();
        f.ads.HandleShowResult(ShowResult.Failed);
        f.ads.HandleShowResult(ShowResult.Skipped);
        // A value outside the enum must be ignored: three calls leave only two log lines, and
        // nothing is thrown.
        f.ads.HandleShowResult((ShowResult)7);
        Assert.Equal(["The ad failed to be shown.", "The ad was skipped before reaching the end."], f.Log.Skip(lines));
        // The count taken before the calls is also the index of the first new entry, the one for
        // the failed ad, which is logged as an error.
        Assert.Equal(LogLevel.Error, f.engine.Log.Memory.Entries[lines].Level);
        f.ads.HandleShowResult(ShowResult.Finished);
        Assert.Equal("Video CompleteCash", f.Log.Skip(lines + 2).First());
    }

    /// <summary>
    /// Rows with amount 40 and 0 cash added show that those types do not pay out the amount.
    /// "DoubleCash" adds 250 once, while its text names twice that, 500. The last two rows are
    /// unknown types: no payout, popup or log line, but the speed is still restored.
    /// </summary>
    public static TheoryData<string, int, int, string?, string?> RewardTypes => new()
    {
        // type, amount, cash added, popup heading, popup text
        { "FreeCash", 1000, 1000, "CONGRATS!", "YOU RECIEVED SOME FREE CASH!" },
        { "DoubleCash", 250, 250, "CONGRATS! YOU EARNED DOUBLE CASH REWARD", "TOTAL CASH: 500$" },
        { "Revive", 0, 0, null, null },
        { "PrimaryOne", 40, 0, null, null },
        { "SecondaryOne", 40, 0, null, null },
        { "PrimaryTwo", 40, 0, null, null },
        { "SecondaryTwo", 40, 0, null, null },
        { "Continue", 40, 0, null, null },
        { "Cash", 40, 0, null, null },
        { "freecash", 1000, 0, null, null },
        { "", 10, 0, null, null },
    };

    [Theory]
    [MemberData(nameof(RewardTypes))]
    public void The_reward_dispatch_grants_the_nine_types_and_always_restores_normal_speed(string type, int amount, int added, string? heading, string? text)
    {
        var f = new AdsFixture("nofill");
        int cash = CashManager.Cash;
        int lines = f.Log.Count();
        Time.timeScale = 0.01f;
        Constants.RewardedAd(type, amount);
        Assert.Equal(cash + added, CashManager.Cash);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(heading is null ? [] : [("Success", heading, text!)], f.OpenPopups);
        bool known = Constants.RewardTypes.Contains(type);
        // Reading the whole log after the saved position also proves that a known type logs
        // exactly one line and an unknown one none.
        Assert.Equal(known ? ["Video Complete" + type] : [], f.Log.Skip(lines));
        Assert.Equal(type == "FreeCash" ? 1 : 0, f.cashDisplay!.refreshes);
    }

    /// <summary>
    /// The comparison is of sequences, so the order of the types is fixed here as well as their
    /// spelling.
    /// </summary>
    [Fact]
    public void Nine_reward_types_are_known()
        => Assert.Equal(["FreeCash", "DoubleCash", "Revive", "PrimaryOne", "SecondaryOne", "PrimaryTwo", "SecondaryTwo", "Continue", "Cash"], Constants.RewardTypes);

    [Fact]
    public void The_rewarded_interstitial_loads_shows_and_grants_nothing()
    {
        var f = new AdsFixture("primary-only");
        int cash = CashManager.Cash;
        // Nothing has been loaded yet, so this call must simply do nothing; this kind of ad has to
        // be requested explicitly first.
        f.ads.ShowRewardedInterstitialAd();
        Assert.False(f.rig.Screen.FullScreenShowing);
        f.ads.RequestAndLoadRewardedInterstitialAd();
        f.rig.Settle();
        Assert.NotNull(f.ads.rewardedInterstitialAd);
        Assert.Contains(f.networks.Calls, c => c.What == "load rewarded-interstitial" && c.Detail.StartsWith(AdsManager.RewardedInterstitialUnitId, StringComparison.Ordinal));
        f.ads.ShowRewardedInterstitialAd();
        Assert.True(f.rig.WatchToEnd());
        // The used ad is cleared and not replaced: the load count stays at one, unlike the
        // interstitial and rewarded ads, which are requested again after a show.
        Assert.Null(f.ads.rewardedInterstitialAd);
        Assert.Equal(cash, CashManager.Cash);
        Assert.Equal(1, f.Loads("load rewarded-interstitial"));
    }
}
