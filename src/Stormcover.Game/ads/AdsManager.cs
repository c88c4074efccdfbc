using System.Collections.Concurrent;
using Stormcover.Engine;
using Stormcover.Game.progress;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.ads;

/// <summary>
/// The one way the game talks to its three ad back-ends. It lives in the start-up scene, asks for
/// consent on the first launch, starts the networks, opens the next scene and then persists for the
/// whole run: the full-screen chain, the banner, the analytics hook, consent, and (in the other
/// half of this class) rewarded ads.
/// </summary>
public sealed partial class AdsManager : Component
{
    public const string ConsentKey = "isConsentYes";
    public const string TargetingKeyword = "shooter";
    public const string TestDeviceId = "5D3A0C9E7B21F4086CE19A3B7F52D40E";
    public const string PlatformTag = "AdsManager: desktop build, simulated ad networks";

    public string BannerID = "";
    public string InterstitialID = "";
    public string RewardedVideoID = "";
    public string VideoServiceID = "";
    public bool ShowDebugLogs = true;

    /// <summary>The consent popup; belongs to the start-up scene, inactive until needed.</summary>
    public GameObject? adsConcentPopup;

    public string nextSceneName = "LoadNextScene";

    public BannerView? bannerView;
    public InterstitialAd? interstitialAd;

    /// <summary>The cached ad manager; found by the first <see cref="Instance"/> lookup, not by creation.</summary>
    public static AdsManager? instance;

    // Ad notifications arrive on the networks' worker threads; they are applied here, on the main thread.
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private int _mainThreadId;

    private readonly Backoff _bannerRetry = new();
    private readonly Backoff _interstitialRetry = new();

    /// <summary>The ad manager, or null: the cached one while it lives, else the first active one in the loaded scenes.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = FindObjectOfType<AdsManager>();
            return instance;
        }
    }

    /// <summary>The networks this manager talks to (the engine's, installed with the default behaviour if nobody chose one).</summary>
    // Held from creation on: notifications run on worker threads, where there is no current engine.
    public AdNetworks Networks => _networks ??= AdNetworks.Of(GameEngine.Current);

    private AdNetworks? _networks;

    private PrimaryAdNetwork Primary => Networks.Primary;
    private VideoAdService VideoService => Networks.Video;
    private SecondaryAdNetwork Secondary => Networks.Secondary;

    protected override void Awake()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        _networks = AdNetworks.Of(GameEngine.Current);
        bool asked = PlayerPrefs.HasKey(ConsentKey);
        DebugLine(PlatformTag);
        if (asked) LoadNextScene();
        else if (adsConcentPopup.IsAlive()) adsConcentPopup.SetActive(true);
        DontDestroyOnLoad(gameObject);
        Time.timeScale = 1f;
    }

    protected override void Start()
    {
        Secondary.SetAutoCacheAds(true);
        Primary.SetAppPauseWhileShowing(true);
        Primary.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = RequestConfiguration.TagForChildDirectedTreatmentUnspecified,
            TestDeviceIds = [RequestConfiguration.SimulatorId, TestDeviceId],
        });
        Primary.Initialize(HandleInitCompleteAction);
        VideoService.Initialize(VideoServiceID, testMode: false);
    }

    protected override void Update()
    {
        int n = _mainThread.Count;
        while (n-- > 0 && _mainThread.TryDequeue(out var work)) work();
        _bannerRetry.Tick(Time.unscaledDeltaTime);
        _interstitialRetry.Tick(Time.unscaledDeltaTime);
        _rewardedRetry.Tick(Time.unscaledDeltaTime);
    }

    /// <summary>Hands a network's notification to the main thread; it runs in this manager's next Update.</summary>
    private void OnMain(Action work) => _mainThread.Enqueue(work);

    /// <summary>Notifications handed over and not yet applied.</summary>
    public int PendingNotifications => _mainThread.Count;

    /// <summary>True when called on the thread that runs the game (the tests hold the handlers to it).</summary>
    public bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    // Start-up -------------------------------------------------------------------------------

    /// <summary>The primary network is up (or gave up): the first requests follow on the main thread next frame.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        _ = status;
        Primary.RunOnMainThread(() =>
        {
            RequestBannerAd();
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            SetConsentYes();
            LogEvent("Splash_Scene");
        });
    }

    public AdRequest CreateAdRequest() => new AdRequest().AddKeyword(TargetingKeyword);

    // Banner ---------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        bannerView = Primary.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Bottom);
        var banner = bannerView;
        banner.OnAdLoaded += () => OnMain(() =>
        {
            _bannerRetry.Succeeded();
            DebugLine("On_Banner_Ad_Loaded");
        });
        banner.OnAdFailedToLoad += _ => OnMain(() =>
        {
            DebugLine("On_Banner_Ad_Failed_Loading");
            // Retried after a growing pause; at once, an offline network would be asked without end.
            if (ReferenceEquals(banner, bannerView)) _bannerRetry.Failed(RequestBannerAd);
        });
        banner.OnAdOpening += () => OnMain(() => DebugLine("On_Banner_Ad_Opening"));
        banner.OnAdClosed += () => OnMain(() => DebugLine("On_Banner_Ad_Closed"));
        banner.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void HideBanner() => DestroyBannerAd();

    // Interstitial ---------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = Primary.CreateInterstitial(InterstitialID);
        var ad = interstitialAd;
        ad.OnAdLoaded += () => OnMain(() =>
        {
            _interstitialRetry.Succeeded();
            DebugLine("On_Interstitial_Ad_Loaded");
        });
        ad.OnAdFailedToLoad += _ => OnMain(() =>
        {
            DebugLine("On_Interstitial_Ad_Failed_Loading");
            if (ReferenceEquals(ad, interstitialAd) && !ad.IsLoaded()) _interstitialRetry.Failed(RequestAndLoadInterstitialAd);
        });
        ad.OnAdOpening += () => OnMain(() => DebugLine("On_Interstitial_Ad_Opening"));
        ad.OnAdClosed += () => OnMain(() => DebugLine("On_Interstitial_Ad_Closed"));
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    /// <summary>One full-screen ad, from the first source that is ready: the video service, the primary interstitial, the secondary network.</summary>
    public void ShowAdds()
    {
        if (VideoService.IsReady())
        {
            VideoService.Show(VideoAdService.DefaultPlacement);
            return;
        }
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            RequestAndLoadInterstitialAd();
            return;
        }
        if (Secondary.HasInterstitial(SecondaryAdNetwork.DefaultLocation))
        {
            Secondary.ShowInterstitial(SecondaryAdNetwork.DefaultLocation);
            Secondary.CacheInterstitial(SecondaryAdNetwork.DefaultLocation);
            return;
        }
        RequestAndLoadInterstitialAd();
        Debug.Log("Interstitial is not ready yet.");
        LogEvent("Add_Miss_ShowAdd");
    }

    // Consent --------------------------------------------------------------------------------

    /// <summary>Applies the stored choice to the two networks that take it; anything but 1 counts as refused.</summary>
    public void SetConsentYes()
    {
        bool yes = PlayerPrefs.GetInt(ConsentKey, 0) == 1;
        var meta = new MetaData("gdpr");
        meta.Set("consent", yes ? "true" : "false");
        VideoService.SetMetaData(meta);
        Secondary.SetDataUseConsent(yes ? DataUseConsent.YesBehavioral : DataUseConsent.NoBehavioral);
    }

    public void AcceptConsent() => StoreConsent(1);

    public void RejectConsent() => StoreConsent(0);

    private void StoreConsent(int value)
    {
        PlayerPrefs.SetInt(ConsentKey, value);
        gameObject.SetActive(true);
        Invoke(nameof(LoadNextScene), 1f);
        SetConsentYes();
    }

    public void LoadNextScene()
    {
        // An ad manager made for a launch straight into a level has no start-up scene to leave.
        if (string.IsNullOrEmpty(nextSceneName)) return;
        SceneManager.LoadScene(nextSceneName);
    }

    // Analytics ------------------------------------------------------------------------------

    /// <summary>The analytics hook: the name is accepted and goes nowhere yet.</summary>
    public void LogEvent(string information)
    {
        _ = information;
        DebugLine("LogSentByquen");
    }

    private void DebugLine(string line)
    {
        if (ShowDebugLogs) Debug.Log(line);
    }
}
