/*
 * A load answered without error sets the loaded flag on a worker thread, and Show spends it. Every
 * call to Show that gets no video ends in OnAdFailedToShow, with a code telling whether the ad was
 * not ready or failed. Otherwise the screen plays the video and its two callbacks become the
 * reward and close events, passed on through the hub's Deliver.
 */
namespace Stormcover.Kits.adnetworks;

/// <summary>
/// A rewarded video of the primary network. Watched to the end it reports the reward (now and then
/// twice, as real networks do); skipped, it only closes.
/// </summary>
public sealed class RewardedAd
{
    public static readonly Reward DefaultReward = new("coins", 1);

    private readonly PrimaryAdNetwork _network;
    private volatile bool _loaded;

    internal RewardedAd(PrimaryAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
        network.Hub.Record(PrimaryAdNetwork.Name, "create rewarded", unitId);
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    /// <summary>True from the load-completed notification until the ad is shown.</summary>
    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        _network.Load("rewarded", UnitId, request, error =>
        {
            if (error is not null)
            {
                OnAdFailedToLoad?.Invoke(error);
                return;
            }
            _loaded = true;
            OnAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        var hub = _network.Hub;
        hub.Record(PrimaryAdNetwork.Name, "show rewarded", UnitId);
        // NotReady also covers a loaded ad while another full-screen ad is up; the flag is
        // untouched then, so the same ad can be shown later.
        if (!_loaded || hub.Screen.FullScreenShowing)
        {
            hub.Deliver(() => OnAdFailedToShow?.Invoke(new AdError(AdError.NotReady, "The ad is not ready to be shown.")));
            return;
        }
        // Cleared before the failure roll, so a show that fails with InternalError uses up the ad
        // too and a new LoadAd is needed.
        _loaded = false;
        if (_network.ShowFails())
        {
            hub.Deliver(() => OnAdFailedToShow?.Invoke(new AdError(AdError.InternalError, "The ad failed to show.")));
            return;
        }
        bool twice = hub.Roll(hub.Behaviour.DoubleRewardChance);
        hub.Deliver(() => OnAdOpening?.Invoke());
        hub.Screen.ShowVideo("primary network", rewarded: true,
            watched: () =>
            {
                hub.Deliver(() => OnUserEarnedReward?.Invoke(DefaultReward));
                // One viewing can raise the event twice: a subscriber that pays on each event
                // would give 2 coins instead of 1.
                if (twice) hub.Deliver(() => OnUserEarnedReward?.Invoke(DefaultReward));
            },
            closed: _ => hub.Deliver(() => OnAdClosed?.Invoke()));
    }
}
