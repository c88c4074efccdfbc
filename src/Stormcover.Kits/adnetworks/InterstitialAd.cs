/*
 * Loads go through PrimaryAdNetwork.Load, whose answer arrives later on a worker thread and sets
 * the loaded flag. Show spends that flag, so showing again takes another LoadAd. Opening and
 * closing reach subscribers through the hub's Deliver.
 */
namespace Stormcover.Kits.adnetworks;

/// <summary>A full-screen interstitial of the primary network; shown at most once per load.</summary>
public sealed class InterstitialAd
{
    private readonly PrimaryAdNetwork _network;
    private volatile bool _loaded;

    internal InterstitialAd(PrimaryAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>True from the load-completed notification until the ad is shown.</summary>
    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _network.Load("interstitial", UnitId, request, error =>
        {
            // Destroy may have run while the load was pending; the late answer then raises no
            // event.
            if (IsDestroyed) return;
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
        hub.Record(PrimaryAdNetwork.Name, "show interstitial", UnitId);
        // A refused show raises no event, so IsLoaded is the caller's only hint. The flag is
        // cleared after this test, so an ad refused because the screen is taken stays loaded.
        if (!IsLoaded() || hub.Screen.FullScreenShowing) return;
        _loaded = false;
        hub.Deliver(() => OnAdOpening?.Invoke());
        hub.Screen.ShowInterstitial("primary network", () => hub.Deliver(() => OnAdClosed?.Invoke()));
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _network.Hub.Record(PrimaryAdNetwork.Name, "destroy interstitial", UnitId);
    }
}
