/*
 * PrimaryAdNetwork.LoadRewardedInterstitial creates the ad, marks it loaded once the answer is
 * good, and only then hands it to the caller. The object cannot load again, so a further ad means
 * another call there. The reward goes to the callback given to Show, while presenting, failing and
 * dismissing are events.
 */
namespace Stormcover.Kits.adnetworks;

/// <summary>A rewarded interstitial of the primary network; handed over only once loaded.</summary>
public sealed class RewardedInterstitialAd
{
    private readonly PrimaryAdNetwork _network;
    private volatile bool _loaded;

    internal RewardedInterstitialAd(PrimaryAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdDidPresentFullScreenContent;
    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    public event Action? OnAdDidDismissFullScreenContent;

    internal void MarkLoaded() => _loaded = true;

    public void Show(Action<Reward> userEarnedReward)
    {
        var hub = _network.Hub;
        hub.Record(PrimaryAdNetwork.Name, "show rewarded-interstitial", UnitId);
        if (!_loaded || hub.Screen.FullScreenShowing)
        {
            hub.Deliver(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(AdError.NotReady, "The ad is not ready to be shown.")));
            return;
        }
        // Spent here for good: a later Show reports NotReady (11). A refusal above leaves the flag
        // as it was.
        _loaded = false;
        hub.Deliver(() => OnAdDidPresentFullScreenContent?.Invoke());
        hub.Screen.ShowVideo("primary network", rewarded: true,
            watched: () => hub.Deliver(() => userEarnedReward(RewardedAd.DefaultReward)),
            closed: _ => hub.Deliver(() => OnAdDidDismissFullScreenContent?.Invoke()));
    }
}
