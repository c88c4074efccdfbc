/*
 * Checks the simulated ad networks: reading behaviour files, loading on worker threads, throttling
 * of failing units, and full-screen and banner shows. Make installs a hub on a fresh engine, and
 * Seconds and Frames move simulated time on while waiting for answers from the workers. A test
 * usually creates an ad, subscribes, loads it, lets the load time pass, shows it and reads the
 * screen's state. Handlers may run on other threads, so counters use Interlocked and results are
 * read only after the wait.
 */
using Stormcover.Engine;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Kits.Tests.adnetworks;

/// <summary>The simulated back-ends on their own: behaviour files, answers on worker threads, throttling, the shows.</summary>
public class AdNetworkTests
{
    private const double Step = 1.0 / 60.0;

    private static (GameEngine Engine, AdNetworks Hub) Make(AdBehaviour behaviour)
    {
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        return (engine, AdNetworks.Install(engine, behaviour));
    }

    private static void Frames(GameEngine engine, AdNetworks hub, int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.Step(Step);
            // Blocks in real time, for at most 5 s, until the answers due have been handed over.
            // Without it simulated time would run ahead of the worker threads and the checks would
            // depend on their scheduling.
            hub.WaitForDeliveries(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Rounds up, so a span shorter than a frame still runs one: 0.01 s is 0.6 of a frame and
    /// becomes 1.
    /// </summary>
    private static void Seconds(GameEngine engine, AdNetworks hub, double s) => Frames(engine, hub, (int)Math.Ceiling(s / Step));

    /// <summary>
    /// Each row holds the JSON, the expected mode and the expected fault, with exactly one of the
    /// last two null. The third row names no mode and so expects the default, fill. The last row
    /// lacks its closing brace.
    /// </summary>
    public static TheoryData<string, string?, string?> Files => new()
    {
        { """{"mode": "slow"}""", "slow", null },
        { """{"mode": "offline", "loadSeconds": 3}""", "offline", null },
        { """{"videoSeconds": 2, "autoClose": true}""", "fill", null },
        { """{"mode": "sometimes"}""", null, "unknown mode 'sometimes'" },
        { """{"primaryFill": 2}""", null, "'primaryFill' takes a number from 0 to 1, not 2" },
        { """{"autoClose": "yes"}""", null, "'autoClose' takes true or false" },
        { """{"fil": 1}""", null, "unknown field 'fil'" },
        { """["fill"]""", null, "expected an object" },
        { """{"mode": "fill" """, null, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_ads_file_gives_a_behaviour_or_one_line_naming_the_file(string json, string? mode, string? fault)
    {
        var b = AdBehaviour.FromJson(json, "data/ads.json", out string error);
        if (fault is null)
        {
            Assert.Equal("", error);
            Assert.Equal(mode, b!.Mode);
            return;
        }
        Assert.Null(b);
        Assert.StartsWith("data/ads.json: ", error);
        Assert.Contains(fault, error);
        // The parser's own message could span lines, and the error must still fit on one.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Every_named_mode_is_a_behaviour_and_other_names_are_not()
    {
        foreach (var m in AdBehaviour.Modes) Assert.Equal(m, AdBehaviour.ForMode(m)!.Mode);
        // Mode names are case-sensitive, and an unknown one gives null and not an exception.
        Assert.Null(AdBehaviour.ForMode("Fill"));
        var file = AdBehaviour.FromJson("""{"mode": "offline", "loadSeconds": 3}""", "f", out _)!;
        Assert.True(file.Offline);
        Assert.Equal(3, file.LoadSeconds);
    }

    [Fact]
    public void Answers_arrive_on_worker_threads_after_the_load_time()
    {
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.5 });
        int main = Environment.CurrentManagedThreadId;
        int? thread = null;
        double? at = null;
        var ad = hub.Primary.CreateInterstitial("unit");
        ad.OnAdLoaded += () => { thread = Environment.CurrentManagedThreadId; at = hub.Now; };
        ad.LoadAd(new AdRequest().AddKeyword("k"));
        // The checks sit on both sides of the 0.5 s load time: nothing at 0.4 s, an answer by 0.6
        // s.
        Seconds(engine, hub, 0.4);
        Assert.Null(thread);
        Assert.False(ad.IsLoaded());
        Seconds(engine, hub, 0.2);
        Assert.NotNull(thread);
        Assert.NotEqual(main, thread);
        Assert.InRange(at!.Value, 0.5, 0.6);
        Assert.True(ad.IsLoaded());
        Assert.Contains(hub.Calls, c => c.What == "load interstitial" && c.Detail == "unit [k]");
    }

    [Fact]
    public void A_unit_that_keeps_failing_is_throttled_so_a_retry_loop_without_delay_gets_nowhere()
    {
        var (engine, hub) = Make(new AdBehaviour { Offline = true, LoadSeconds = 0.1, ThrottleAfterFailures = 3, ThrottleSeconds = 10 });
        // Answers arrive on worker threads while the test's thread reads them, hence a concurrent
        // queue.
        var codes = new System.Collections.Concurrent.ConcurrentQueue<int>();
        BannerView? banner = null;
        void Request()
        {
            banner = hub.Primary.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
            // Each failure at once queues a new banner for the same unit on the main thread, the
            // tightest retry loop possible.
            banner.OnAdFailedToLoad += e => { codes.Enqueue(e.Code); hub.Primary.RunOnMainThread(Request); };
            banner.LoadAd(new AdRequest());
        }
        Request();
        // The 10 s throttle outlasts these 5 s, so after three real network errors each later
        // answer must be the throttling code.
        Seconds(engine, hub, 5);
        var seen = codes.ToArray();
        Assert.Equal([AdError.NetworkError, AdError.NetworkError, AdError.NetworkError], seen[..3]);
        Assert.True(seen.Length > 10, $"only {seen.Length} answers");
        Assert.All(seen[3..], c => Assert.Equal(AdError.TooManyFailedRequests, c));
    }

    [Fact]
    public void A_throttled_unit_loads_again_once_its_pause_is_over()
    {
        var (engine, hub) = Make(new AdBehaviour { Offline = true, LoadSeconds = 0.1, ThrottleAfterFailures = 2, ThrottleSeconds = 3 });
        AdError? last = null;
        void Load()
        {
            // A new ad object is made for each load, so the failures have to be counted per unit
            // id and not per object.
            var ad = hub.Primary.CreateRewarded("r");
            ad.OnAdFailedToLoad += e => last = e;
            ad.OnAdLoaded += () => last = null;
            ad.LoadAd(new AdRequest());
        }
        Load(); Seconds(engine, hub, 0.2);
        Load(); Seconds(engine, hub, 0.2);
        // Installing again on the same engine changes how the existing hub behaves, and the test
        // keeps using that hub. The network is now online, yet the next load must still be
        // refused, because the two failures are remembered.
        AdNetworks.Install(engine, new AdBehaviour { LoadSeconds = 0.1, ThrottleAfterFailures = 2, ThrottleSeconds = 3 });
        Load(); Seconds(engine, hub, 0.2);
        Assert.Equal(AdError.TooManyFailedRequests, last!.Code);
        // Outlasts the 3 s pause, so the next load succeeds and its handler clears the last error.
        Seconds(engine, hub, 3);
        Load(); Seconds(engine, hub, 0.2);
        Assert.Null(last);
    }

    [Fact]
    public void Networks_record_configuration_consent_and_metadata()
    {
        var (_, hub) = Make(new AdBehaviour());
        hub.Primary.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [RequestConfiguration.SimulatorId, "ABC"] });
        hub.Secondary.SetDataUseConsent(DataUseConsent.YesBehavioral);
        var meta = new MetaData("gdpr");
        meta.Set("consent", "false");
        hub.Video.SetMetaData(meta);
        Assert.Equal(["SIMULATOR", "ABC"], hub.Primary.Configuration!.TestDeviceIds);
        Assert.Equal(RequestConfiguration.TagForChildDirectedTreatmentUnspecified, hub.Primary.Configuration.TagForChildDirectedTreatment);
        Assert.Equal(DataUseConsent.YesBehavioral, hub.Secondary.Consent);
        Assert.Equal("false", hub.Video.MetaValue("gdpr", "consent"));
        // Consent is logged as the number behind the enum value, as text.
        Assert.Contains(hub.Calls, c => c is { Network: "secondary", What: "consent", Detail: "1" });
    }

    public static TheoryData<bool, ShowResult> VideoEnds => new() { { true, ShowResult.Finished }, { false, ShowResult.Skipped } };

    [Theory]
    [MemberData(nameof(VideoEnds))]
    public void A_video_runs_its_seconds_and_reports_finished_or_skipped(bool watch, ShowResult expected)
    {
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.1, InitSeconds = 0.1, VideoSeconds = 2 });
        hub.Video.Initialize("game", testMode: false);
        // Covers 0.1 s of start-up and 0.1 s of loading. Video ads load by themselves after
        // Initialize, so no load call is needed.
        Seconds(engine, hub, 0.3);
        Assert.True(hub.Video.IsReady(VideoAdService.RewardedPlacement));
        ShowResult? result = null;
        hub.Video.Show(VideoAdService.RewardedPlacement, r => result = r);
        // One frame lets the show take over the screen, block the game's input and pause the
        // sound.
        Frames(engine, hub, 1);
        Assert.Equal("rewarded video", hub.Screen.FullScreenKind);
        Assert.True(engine.Input.GameInputBlocked);
        Assert.True(AudioSystem.Of(engine).Paused);
        Assert.False(hub.Screen.CanClose);
        if (watch)
        {
            // A video can be closed only after its full 2 s, whereas Skip is accepted while it
            // plays.
            Seconds(engine, hub, 2.1);
            Assert.True(hub.Screen.Close());
        }
        else Assert.True(hub.Screen.Skip());
        // The result reaches the callback a frame after the screen closes.
        Frames(engine, hub, 1);
        Assert.Equal(expected, result);
        Assert.False(hub.Screen.FullScreenShowing);
        Assert.False(engine.Input.GameInputBlocked);
        Assert.False(AudioSystem.Of(engine).Paused);
        // Showing uses the ad up. The next one loads by itself, and 0.2 s is enough for its 0.1 s
        // load time.
        Assert.False(hub.Video.IsReady(VideoAdService.RewardedPlacement));
        Seconds(engine, hub, 0.2);
        Assert.True(hub.Video.IsReady(VideoAdService.RewardedPlacement));
    }

    [Fact]
    public void The_interstitial_close_button_appears_after_its_delay()
    {
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.1, CloseDelaySeconds = 3 });
        var ad = hub.Primary.CreateInterstitial("i");
        int closed = 0;
        ad.OnAdClosed += () => Interlocked.Increment(ref closed);
        ad.LoadAd(new AdRequest());
        Seconds(engine, hub, 0.2);
        ad.Show();
        // The ad counts as used as soon as it is shown, not when it is closed.
        Assert.False(ad.IsLoaded());
        // Close is refused at 2.9 s and accepted at 3.1 s, either side of the 3 s delay.
        Seconds(engine, hub, 2.9);
        Assert.False(hub.Screen.Close());
        Seconds(engine, hub, 0.2);
        Assert.True(hub.Screen.Close());
        Frames(engine, hub, 1);
        Assert.Equal(1, closed);
        // Showing a used interstitial puts nothing on screen.
        ad.Show();
        Assert.False(hub.Screen.FullScreenShowing);
    }

    [Fact]
    public void A_watched_rewarded_ad_now_and_then_reports_its_reward_twice()
    {
        // A chance of 1 makes the double report certain, and AutoClose ends the show without a
        // call to Close. The game must therefore cope with two rewards for one ad.
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.1, VideoSeconds = 1, DoubleRewardChance = 1, AutoClose = true });
        var ad = hub.Primary.CreateRewarded("r");
        int earned = 0;
        ad.OnUserEarnedReward += _ => Interlocked.Increment(ref earned);
        ad.LoadAd(new AdRequest());
        Seconds(engine, hub, 0.2);
        ad.Show();
        Seconds(engine, hub, 1.2);
        Assert.Equal(2, earned);
        Assert.False(hub.Screen.FullScreenShowing);
    }

    [Fact]
    public void A_skipped_rewarded_ad_pays_nothing_and_a_second_show_fails()
    {
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.1, VideoSeconds = 5 });
        var ad = hub.Primary.CreateRewarded("r");
        int earned = 0, closed = 0, failedToShow = 0;
        ad.OnUserEarnedReward += _ => Interlocked.Increment(ref earned);
        ad.OnAdClosed += () => Interlocked.Increment(ref closed);
        ad.OnAdFailedToShow += _ => Interlocked.Increment(ref failedToShow);
        ad.LoadAd(new AdRequest());
        Seconds(engine, hub, 0.2);
        ad.Show();
        // One second into a 5 s video the reward is not yet earned, so the skip closes the ad
        // without paying.
        Seconds(engine, hub, 1);
        Assert.True(hub.Screen.Skip());
        Frames(engine, hub, 1);
        // Nothing is loaded any more, so this show reports through OnAdFailedToShow and must not
        // raise a second close.
        ad.Show();
        Frames(engine, hub, 1);
        Assert.Equal((0, 1, 1), (earned, closed, failedToShow));
    }

    [Fact]
    public void A_loaded_banner_shows_its_strip_until_destroyed()
    {
        var (engine, hub) = Make(new AdBehaviour { LoadSeconds = 0.1 });
        var banner = hub.Primary.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Assert.False(hub.Screen.BannerShowing);
        // A banner needs no Show call: its strip appears once the load succeeds.
        Seconds(engine, hub, 0.3);
        Assert.True(hub.Screen.BannerShowing);
        // Takes effect at once, without a frame in between.
        banner.Destroy();
        Assert.False(hub.Screen.BannerShowing);
    }
}
