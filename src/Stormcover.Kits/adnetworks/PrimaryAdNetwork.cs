namespace Stormcover.Kits.adnetworks;

/// <summary>
/// The primary ad network: banners, interstitials, rewarded and rewarded-interstitial ads, a
/// request configuration, initialisation whose completion arrives on a worker thread, and a queue
/// that runs work on the main thread during the next frame.
/// </summary>
public sealed class PrimaryAdNetwork
{
    public const string Name = "primary";

    private readonly AdNetworks _hub;
    private readonly Dictionary<string, (int Failures, double LastFailure)> _units = new(StringComparer.Ordinal);

    internal PrimaryAdNetwork(AdNetworks hub) => _hub = hub;

    internal AdNetworks Hub => _hub;

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>Whether the app asked to be paused while a full-screen ad of this network shows.</summary>
    public bool PauseAppWhileShowing { get; private set; }

    public bool InitializeCalled { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        Configuration = configuration;
        _hub.Record(Name, "configure", $"child-directed {configuration.TagForChildDirectedTreatment}; test devices {string.Join(",", configuration.TestDeviceIds)}");
    }

    public void SetAppPauseWhileShowing(bool pause)
    {
        PauseAppWhileShowing = pause;
        _hub.Record(Name, "pause-while-showing", pause ? "true" : "false");
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called on a worker thread, whatever the outcome.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        InitializeCalled = true;
        _hub.Record(Name, "initialize");
        bool up = !_hub.Behaviour.Offline;
        var status = new InitializationStatus(new Dictionary<string, bool> { [Name] = up });
        _hub.After(_hub.Behaviour.InitSeconds, () => onComplete(status));
    }

    /// <summary>Runs <paramref name="work"/> on the main thread during the next frame.</summary>
    public void RunOnMainThread(Action work) => _hub.EnqueueMainThread(work);

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    /// <summary>Loads a rewarded interstitial; <paramref name="done"/> gets the ad or the error, on a worker thread.</summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> done)
    {
        var ad = new RewardedInterstitialAd(this, unitId);
        Load("rewarded-interstitial", unitId, request, error =>
        {
            if (error is null)
            {
                ad.MarkLoaded();
                done(ad, null);
            }
            else done(null, error);
        });
    }

    /// <summary>
    /// Decides a load's answer now and delivers it later on a worker thread. A unit that keeps
    /// failing is throttled: for a while every load of it fails at once, as real networks do.
    /// </summary>
    internal void Load(string format, string unitId, AdRequest request, Action<AdError?> answer)
    {
        var b = _hub.Behaviour;
        _hub.Record(Name, $"load {format}", $"{unitId} [{string.Join(",", request.Keywords)}]");
        _units.TryGetValue(unitId, out var unit);
        double now = _hub.Now;
        AdError? error;
        double delay = b.LoadSeconds;
        if (unit.Failures >= b.ThrottleAfterFailures && now - unit.LastFailure < b.ThrottleSeconds)
        {
            error = new AdError(AdError.TooManyFailedRequests, $"Too many recently failed requests for {unitId}; wait before trying again.");
            delay = 0.05;
        }
        else if (b.Offline) error = new AdError(AdError.NetworkError, "Network error: no connection.");
        else if (_hub.Roll(b.LoadErrorRate)) error = new AdError(AdError.InternalError, "Internal error.");
        else if (!_hub.Roll(b.PrimaryFill)) error = new AdError(AdError.NoFill, "No fill.");
        else error = null;

        if (error is null) unit = (0, unit.LastFailure);
        else if (error.Code != AdError.TooManyFailedRequests) unit = (unit.Failures + 1, now);
        _units[unitId] = unit;
        _hub.After(delay, () => answer(error));
    }

    internal bool ShowFails() => _hub.Roll(_hub.Behaviour.ShowErrorRate);
}
