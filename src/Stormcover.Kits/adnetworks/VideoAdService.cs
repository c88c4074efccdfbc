namespace Stormcover.Kits.adnetworks;

/// <summary>
/// The video-ad service: placements that become ready by themselves after initialisation and again
/// after each show, a show-result notification, and consent passed as metadata.
/// </summary>
public sealed class VideoAdService
{
    public const string Name = "video";
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private readonly AdNetworks _hub;
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    private readonly List<MetaData> _metaData = new();
    private readonly Lock _lock = new();

    internal VideoAdService(AdNetworks hub) => _hub = hub;

    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Initialized { get; private set; }

    /// <summary>Every metadata set handed over, oldest first.</summary>
    public IReadOnlyList<MetaData> MetaDataSet
    {
        get { lock (_lock) return _metaData.ToArray(); }
    }

    /// <summary>The last value of a metadata entry, or null.</summary>
    public string? MetaValue(string category, string key)
    {
        lock (_lock)
            for (int i = _metaData.Count - 1; i >= 0; i--)
                if (_metaData[i].Category == category && _metaData[i].Values.TryGetValue(key, out var v)) return v;
        return null;
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        Initialized = true;
        _hub.Record(Name, "initialize", $"{gameId} test {testMode}");
        Fetch(DefaultPlacement, _hub.Behaviour.InitSeconds + _hub.Behaviour.LoadSeconds);
        Fetch(RewardedPlacement, _hub.Behaviour.InitSeconds + _hub.Behaviour.LoadSeconds);
    }

    public void SetMetaData(MetaData data)
    {
        lock (_lock) _metaData.Add(data);
        _hub.Record(Name, "metadata", $"{data.Category}: {string.Join(", ", data.Values.Select(kv => kv.Key + "=" + kv.Value))}");
    }

    public bool IsReady(string placementId = DefaultPlacement)
    {
        lock (_lock) return _ready.TryGetValue(placementId, out bool r) && r;
    }

    /// <summary>Shows a placement; <paramref name="onResult"/> is called on a worker thread when it ends (failed at once if not ready).</summary>
    public void Show(string placementId, Action<ShowResult>? onResult = null)
    {
        _hub.Record(Name, "show", placementId);
        if (!IsReady(placementId) || _hub.Screen.FullScreenShowing)
        {
            _hub.Deliver(() => onResult?.Invoke(ShowResult.Failed));
            return;
        }
        lock (_lock) _ready[placementId] = false;
        if (_hub.Roll(_hub.Behaviour.ShowErrorRate))
        {
            _hub.Deliver(() => onResult?.Invoke(ShowResult.Failed));
            Fetch(placementId, _hub.Behaviour.LoadSeconds);
            return;
        }
        bool rewarded = placementId == RewardedPlacement;
        _hub.Screen.ShowVideo("video service", rewarded,
            watched: null,
            closed: watched =>
            {
                _hub.Deliver(() => onResult?.Invoke(watched ? ShowResult.Finished : ShowResult.Skipped));
                Fetch(placementId, _hub.Behaviour.LoadSeconds);
            });
    }

    // The service keeps its placements filled by itself; a fill that fails is tried again later.
    private void Fetch(string placementId, double after)
    {
        var b = _hub.Behaviour;
        _hub.Record(Name, "load placement", placementId);
        if (b.Offline || !_hub.Roll(b.VideoFill) || _hub.Roll(b.LoadErrorRate))
        {
            // Not ready; the service looks again much later, so an empty one costs few requests.
            _hub.After(after + 30, () => _hub.EnqueueMainThread(() => Fetch(placementId, b.LoadSeconds)));
            return;
        }
        _hub.After(after, () => { lock (_lock) _ready[placementId] = true; });
    }
}
