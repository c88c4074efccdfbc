/*
 * Runs the ad manager against simulated networks and judges it by the calls the networks record,
 * the log lines and what is on screen. AdsFixture builds an engine, two scenes and the manager; by
 * default it also settles the start-up, while tests that look at start-up pass settle: false and
 * step the frames themselves. The tune function alters the simulated behaviour before the manager
 * runs, for example its fill rates or answer times. Expected counts are often taken as a
 * difference from a snapshot, because start-up has already made requests of its own.
 */
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.progress;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.Tests.ads;

/// <summary>The ad manager over the simulated networks: start-up, the full-screen chain, consent, retries, threads.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// Returns a changed copy in which the primary and video networks have nothing to offer, so
    /// only the secondary one can fill.
    /// </summary>
    private static AdBehaviour SecondaryOnly(AdBehaviour b) => b with { PrimaryFill = 0, VideoFill = 0 };

    /// <summary>
    /// The two "fill" rows belong together: with everything filling the video is shown, and with
    /// the other two emptied the same mode falls through to the secondary network.
    /// </summary>
    public static TheoryData<string, bool, string?> Chains => new()
    {
        // mode, only the secondary network fills, the source that shows (null: none)
        { "fill", false, "video" },
        { "video-only", false, "video" },
        { "primary-only", false, "primary" },
        { "fill", true, "secondary" },
        { "nofill", false, null },
        { "offline", false, null },
        { "failing", false, null },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_full_screen_chain_shows_the_first_ready_source_only(string mode, bool secondaryOnly, string? shown)
    {
        // Mode "failing" gets an error rate of 1 so that each load fails for certain and not by
        // chance; other modes keep their own rate.
        var f = new AdsFixture(mode, tune: b => (secondaryOnly ? SecondaryOnly(b) : b) with { LoadErrorRate = mode == "failing" ? 1 : b.LoadErrorRate });
        // These values are read before ShowAdds because the call may replace the interstitial,
        // request another one and write to the log.
        var before = f.ads.interstitialAd;
        bool interstitialWasLoaded = before!.IsLoaded();
        int interstitialLoads = f.Loads("load interstitial");
        int eventLines = f.Count("LogSentByquen");
        f.ads.ShowDebugLogs = false;

        f.ads.ShowAdds();

        var shows = f.networks.Calls.Where(c => c.What.StartsWith("show", StringComparison.Ordinal)).Select(c => c.Network).ToArray();
        // Comparing the whole list of show calls proves that a single source was used, not merely
        // that the expected one was among them.
        Assert.Equal(shown is null ? [] : [shown], shows);
        Assert.Equal(shown is not null, f.rig.Screen.FullScreenShowing);
        switch (shown)
        {
            case "video":
                // The video wins and the loaded interstitial stays for next time.
                Assert.Same(before, f.ads.interstitialAd);
                Assert.Equal(interstitialWasLoaded, f.ads.interstitialAd!.IsLoaded());
                break;
            case "primary":
                Assert.True(interstitialWasLoaded);
                // A shown interstitial is used up: the manager destroys it, puts a new object in
                // its place and makes one more load request.
                Assert.NotSame(before, f.ads.interstitialAd);
                Assert.True(before.IsDestroyed);
                Assert.Equal(interstitialLoads + 1, f.Loads("load interstitial"));
                break;
            case "secondary":
                // One load filled the ad that was just shown, the other fetches its replacement.
                Assert.Equal(2, f.networks.Calls.Count(c => c is { Network: "secondary", What: "load interstitial" }));
                break;
            default:
                Assert.Equal(1, f.Count("Interstitial is not ready yet."));
                Assert.Equal(interstitialLoads + 1, f.Loads("load interstitial"));
                // With ShowDebugLogs off the count of this line must not move; switching it on and
                // calling again must make it the last line logged.
                Assert.Equal(eventLines, f.Count("LogSentByquen"));
                f.ads.ShowDebugLogs = true;
                f.ads.ShowAdds();
                Assert.Equal("LogSentByquen", f.Log.Last());
                break;
        }
    }

    [Fact]
    public void ShowInterstitialAd_on_a_shown_interstitial_does_nothing()
    {
        var f = new AdsFixture("primary-only");
        f.ads.ShowInterstitialAd();
        // The ad is watched to its end first, so the second call meets an interstitial that has
        // been used; a single recorded show call proves it was not shown again.
        Assert.True(f.rig.WatchToEnd());
        f.ads.ShowInterstitialAd();
        Assert.Equal(1, f.networks.Calls.Count(c => c.What == "show interstitial"));
        Assert.False(f.rig.Screen.FullScreenShowing);
    }

    [Fact]
    public void Start_up_configures_the_networks_and_makes_the_first_requests_after_initialisation()
    {
        var f = new AdsFixture(settle: false);
        // One frame is enough to configure the networks but not to finish their initialisation, so
        // no banner load may have been made yet.
        f.rig.Frame();
        var primary = f.networks.Primary;
        Assert.True(f.networks.Secondary.AutoCacheAds);
        Assert.True(primary.PauseAppWhileShowing);
        Assert.Equal(RequestConfiguration.TagForChildDirectedTreatmentUnspecified, primary.Configuration!.TagForChildDirectedTreatment);
        Assert.Equal(2, primary.Configuration.TestDeviceIds.Count);
        Assert.Equal("SIMULATOR", primary.Configuration.TestDeviceIds[0]);
        // The second id depends on the machine, so only its form is checked: 32 upper-case
        // hexadecimal digits.
        Assert.Matches("^[0-9A-F]{32}$", primary.Configuration.TestDeviceIds[1]);
        Assert.Equal(("test-game", false), (f.networks.Video.GameId, f.networks.Video.TestMode));
        Assert.Equal(0, f.Loads("load banner"));

        f.rig.Settle();
        Assert.Equal((1, 1, 1), (f.Loads("load banner"), f.Loads("load interstitial"), f.Loads("load rewarded")));
        Assert.Contains(f.networks.Calls, c => c.Detail.Contains("[shooter]", StringComparison.Ordinal));
        Assert.True(f.rig.Screen.BannerShowing);
        // The lines are sorted before comparing, so the test holds in whatever order the three
        // answers arrive.
        Assert.Equal(["On_Banner_Ad_Loaded", "On_Interstitial_Ad_Loaded", "Rewarded_Ad_Loaded"], f.Log.Where(l => l.EndsWith("Loaded", StringComparison.Ordinal)).Order());
    }

    /// <summary>
    /// A missing key (null) and stray numbers such as 2 and -1 all count as a refusal, so consent
    /// is never assumed.
    /// </summary>
    public static TheoryData<int?, string, DataUseConsent> ConsentValues => new()
    {
        { 1, "true", DataUseConsent.YesBehavioral },
        { 0, "false", DataUseConsent.NoBehavioral },
        { null, "false", DataUseConsent.NoBehavioral },
        { 2, "false", DataUseConsent.NoBehavioral },
        { -1, "false", DataUseConsent.NoBehavioral },
    };

    [Theory]
    [MemberData(nameof(ConsentValues))]
    public void Stored_consent_reaches_both_networks_and_only_1_counts_as_yes(int? stored, string meta, DataUseConsent secondary)
    {
        // Start-up is held back so that the stored value is in place before the manager reads it;
        // with null the key stays unwritten.
        var f = new AdsFixture(consent: null, settle: false);
        if (stored is { } v) PlayerPrefs.SetInt(AdsManager.ConsentKey, v);
        f.rig.Settle();
        Assert.Equal(meta, f.networks.Video.MetaValue("gdpr", "consent"));
        Assert.Equal(secondary, f.networks.Secondary.Consent);
    }

    [Theory]
    [InlineData(true, "true", DataUseConsent.YesBehavioral, 1)]
    [InlineData(false, "false", DataUseConsent.NoBehavioral, 0)]
    public void A_consent_answer_is_stored_applied_at_once_and_opens_the_next_scene_a_second_later(bool accept, string meta, DataUseConsent secondary, int stored)
    {
        var f = new AdsFixture(consent: null);
        f.ads.nextSceneName = AdsFixture.LevelScene;
        Assert.Equal("false", f.networks.Video.MetaValue("gdpr", "consent"));
        if (accept) f.ads.AcceptConsent();
        else f.ads.RejectConsent();
        // The fallback of -5 is neither answer, so a key that was never written cannot pass for a
        // stored 0.
        Assert.Equal(stored, PlayerPrefs.GetInt(AdsManager.ConsentKey, -5));
        Assert.Equal(meta, f.networks.Video.MetaValue("gdpr", "consent"));
        Assert.Equal(secondary, f.networks.Secondary.Consent);
        // At 0.95 seconds the old scene must still be active; the further 0.1 makes 1.05 and
        // passes the one-second delay.
        f.rig.Seconds(0.95);
        Assert.Equal(AdsFixture.Menu, SceneManager.GetActiveScene().name);
        f.rig.Seconds(0.1);
        Assert.Equal(AdsFixture.LevelScene, SceneManager.GetActiveScene().name);
        // The manager has to outlive the scene change, and the lookup must give this same object
        // and not a second one.
        Assert.True(f.ads.IsAlive());
        Assert.Same(f.ads, AdsManager.Instance);
    }

    [Fact]
    public void Instance_is_found_by_lookup_and_found_again_after_the_cached_one_is_gone()
    {
        var f = new AdsFixture();
        // The lower-case field is only the cache: it stays null until the upper-case property has
        // looked the manager up and stored it.
        Assert.Null(AdsManager.instance);
        Assert.Same(f.ads, AdsManager.Instance);
        Assert.Same(f.ads, AdsManager.instance);
        UnityDestroy(f.ads.gameObject);
        // The frame lets the destruction take effect; after it the property must answer null and
        // not hand out the dead manager from its cache.
        f.rig.Frame();
        Assert.Null(AdsManager.Instance);
    }

    private static void UnityDestroy(GameObject go) => EngineObject.Destroy(go);

    [Fact]
    public void Network_notifications_come_on_worker_threads_and_are_applied_on_the_main_thread()
    {
        var f = new AdsFixture(settle: false);
        var sink = new ThreadSink();
        f.engine.Log.AddSink(sink);
        int main = Environment.CurrentManagedThreadId;
        f.rig.Frame();
        // The collection is a concurrent one because the handler below adds to it from a worker
        // thread while this thread polls it.
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // The banner object exists only once initialisation has finished, so up to 30 frames are
        // stepped until there is something to subscribe to.
        for (int i = 0; i < 30 && f.ads.bannerView is null; i++) f.rig.Frame();
        // This handler hangs directly on the network's event and so runs on the thread that raises
        // it, without passing through the manager's queue.
        f.ads.bannerView!.OnAdLoaded += () => threads.Add(Environment.CurrentManagedThreadId);
        // Step until the network has answered, then look before the next frame applies it.
        for (int i = 0; i < 60 && threads.IsEmpty; i++) f.rig.Frame();
        Assert.Single(threads);
        Assert.NotEqual(main, threads.Single());
        // Either outcome is right, depending on timing: the notification still waits in the queue,
        // or a frame has already applied it and written its line.
        Assert.True(f.ads.PendingNotifications > 0 || f.Count("On_Banner_Ad_Loaded") == 1);
        f.rig.Settle();
        Assert.Equal(1, f.Count("On_Banner_Ad_Loaded"));

        // A whole session of shows and rewards: every line the game logs is logged on the main thread.
        f.ads.ShowRewardedAd("Cash", 0);
        f.rig.WatchToEnd();
        f.ads.ShowAdds();
        f.rig.WatchToEnd();
        Assert.Contains(sink.lines, l => l.Text == "Video CompleteCash");
        Assert.All(sink.lines, l => Assert.Equal(main, l.Thread));
    }

    [Fact]
    public void Offline_the_ad_manager_makes_only_a_handful_of_requests_a_minute_backing_off_2_4_8_seconds()
    {
        var f = new AdsFixture("offline", tune: b => b with { LoadSeconds = 0.2, InitSeconds = 0.2 }, settle: false);
        f.rig.Seconds(60);
        var banners = f.networks.Calls.Where(c => c.What == "load banner").Select(c => c.Time).ToArray();
        // Roughly five requests fit: with 0.2 seconds for each answer they fall near 0.2, 2.4,
        // 6.6, 14.8 and 31 seconds, and the next would come after the minute is over.
        Assert.InRange(banners.Length, 4, 6);
        var gaps = banners.Zip(banners.Skip(1), (a, b) => b - a).ToArray();
        // Each gap is the backoff plus the time the network took to answer (quicker once it throttles the unit).
        double[] backoff = [2, 4, 8, 16];
        // For the first gap this allows 2.05 to 2.3 seconds. The loop stops at the shorter list,
        // since a run may have fewer gaps than listed pauses.
        for (int i = 0; i < Math.Min(gaps.Length, backoff.Length); i++) Assert.InRange(gaps[i], backoff[i] + 0.05, backoff[i] + 0.3);
        Assert.InRange(f.Loads("load rewarded"), 4, 6);
        Assert.InRange(f.Loads("load interstitial"), 4, 6);
        Assert.True(f.networks.RequestCount <= 24, f.networks.Summary());
    }

    [Fact]
    public void The_backoff_doubles_up_to_64_seconds_and_starts_again_after_a_success()
    {
        var backoff = new Backoff();
        var delays = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            // The delay is read before the failure that uses it. Ticking 1000 seconds then runs
            // out even the longest pause, so the next failure is counted and not ignored as a
            // second waiting retry.
            delays.Add(backoff.NextDelay);
            backoff.Failed(() => { });
            backoff.Tick(1000);
        }
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], delays);
        backoff.Succeeded();
        Assert.Equal(2, backoff.NextDelay);

        int runs = 0;
        backoff.Failed(() => runs++);
        // If this callback ever ran, the total would show the 10; it ends at 1, and the pause is
        // still 2 seconds because the ignored failure does not lengthen it.
        backoff.Failed(() => runs += 10); // one retry waits at a time
        // 1.9 seconds is just short of the pause, and the next 0.2 brings it to 2.1.
        backoff.Tick(1.9f);
        Assert.Equal(0, runs);
        backoff.Tick(0.2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Loads_that_fail_and_then_fill_go_back_to_the_short_pause()
    {
        var f = new AdsFixture("offline", tune: b => b with { LoadSeconds = 0.2, InitSeconds = 0.2 }, settle: false);
        // Ten seconds offline are enough for several failures, so the loads are already waiting on
        // a longer pause when the network comes back.
        f.rig.Seconds(10);
        Assert.False(f.rig.Screen.BannerShowing);
        AdNetworks.Install(f.engine, f.networks.Behaviour with { Offline = false, Mode = "fill" });
        // The next retries are due by 31 seconds, the first of them still throttled by the network.
        f.rig.Seconds(40);
        Assert.True(f.rig.Screen.BannerShowing);
        Assert.True(f.ads.interstitialAd!.IsLoaded());
        Assert.True(f.ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void While_a_full_screen_ad_shows_the_game_gets_no_input_and_hears_nothing()
    {
        var f = new AdsFixture("primary-only");
        // The button is held down for the whole test and never pressed again, so reading true
        // after the ad shows that input was only masked, not lost.
        f.engine.Input.SetButton(InputNames.Fire1, true);
        f.rig.Frame();
        Assert.True(Input.GetButton(InputNames.Fire1));
        f.ads.ShowAdds();
        f.rig.Frame();
        Assert.False(Input.GetButton(InputNames.Fire1));
        Assert.True(AudioSystem.Of(f.engine).Paused);
        Assert.True(f.rig.WatchToEnd());
        Assert.True(Input.GetButton(InputNames.Fire1));
        Assert.False(AudioSystem.Of(f.engine).Paused);
    }
}
