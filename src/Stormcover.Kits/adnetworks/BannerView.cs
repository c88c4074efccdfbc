namespace Stormcover.Kits.adnetworks;

/// <summary>A banner of the primary network. Once loaded it shows itself in its strip until destroyed or hidden.</summary>
public sealed class BannerView
{
    private readonly PrimaryAdNetwork _network;

    internal BannerView(PrimaryAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        network.Hub.Record(PrimaryAdNetwork.Name, "create banner", $"{unitId} {size} {position}");
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoaded { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _network.Load("banner", UnitId, request, error =>
        {
            if (IsDestroyed) return;
            if (error is not null)
            {
                OnAdFailedToLoad?.Invoke(error);
                return;
            }
            IsLoaded = true;
            // The strip is drawn on the main thread; the network only asks for it here.
            _network.Hub.EnqueueMainThread(() => _network.Hub.Screen.ShowBanner(this));
            OnAdLoaded?.Invoke();
        });
    }

    public void Hide()
    {
        _network.Hub.Record(PrimaryAdNetwork.Name, "hide banner", UnitId);
        _network.Hub.Screen.HideBanner(this);
    }

    public void Show()
    {
        if (IsDestroyed || !IsLoaded) return;
        _network.Hub.Screen.ShowBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _network.Hub.Record(PrimaryAdNetwork.Name, "destroy banner", UnitId);
        _network.Hub.Screen.HideBanner(this);
    }

    /// <summary>The player clicked the banner: the network opens its page, then comes back.</summary>
    internal void Clicked()
    {
        _network.Hub.Record(PrimaryAdNetwork.Name, "click banner", UnitId);
        _network.Hub.Deliver(() => OnAdOpening?.Invoke());
        _network.Hub.After(0.5, () => OnAdClosed?.Invoke());
    }
}
