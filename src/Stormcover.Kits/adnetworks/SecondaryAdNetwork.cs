/*
 * Each location is either empty, being loaded or cached, and the lock guards both collections
 * because load answers arrive outside the caller's thread. CacheInterstitial starts a load, its
 * delayed answer fills the location, and ShowInterstitial empties it again. With automatic caching
 * on, closing an ad or getting an empty answer leads back to CacheInterstitial.
 */
namespace Stormcover.Kits.adnetworks;

/// <summary>The secondary interstitial network: caches interstitials at named locations and takes a data-use consent.</summary>
public sealed class SecondaryAdNetwork
{
    public const string Name = "secondary";
    public const string DefaultLocation = "Default";

    private readonly AdNetworks _hub;
    private readonly Dictionary<string, bool> _cached = new(StringComparer.Ordinal);
    private readonly HashSet<string> _caching = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    internal SecondaryAdNetwork(AdNetworks hub) => _hub = hub;

    public bool AutoCacheAds { get; private set; }

    /// <summary>The last consent handed over, or null before any.</summary>
    public DataUseConsent? Consent { get; private set; }

    public void SetAutoCacheAds(bool on)
    {
        AutoCacheAds = on;
        _hub.Record(Name, "auto-cache", on ? "true" : "false");
        // Only the default location starts by itself; others join the cycle after their first
        // CacheInterstitial call.
        if (on) CacheInterstitial(DefaultLocation);
    }

    public void SetDataUseConsent(DataUseConsent consent)
    {
        Consent = consent;
        _hub.Record(Name, "consent", ((int)consent).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public bool HasInterstitial(string location)
    {
        lock (_lock) return _cached.TryGetValue(location, out bool c) && c;
    }

    public void ShowInterstitial(string location)
    {
        _hub.Record(Name, "show interstitial", location);
        // Nothing tells the caller of a refusal; an ad refused because the screen is taken stays
        // cached.
        if (!HasInterstitial(location) || _hub.Screen.FullScreenShowing) return;
        lock (_lock) _cached[location] = false;
        _hub.Screen.ShowInterstitial("secondary network", () =>
        {
            if (AutoCacheAds) CacheInterstitial(location);
        });
    }

    public void CacheInterstitial(string location)
    {
        lock (_lock)
        {
            if (_cached.TryGetValue(location, out bool c) && c) return;
            // Add returns false while a load for this location is pending, so repeated calls start
            // just one.
            if (!_caching.Add(location)) return;
        }
        var b = _hub.Behaviour;
        _hub.Record(Name, "load interstitial", location);
        // The outcome is settled at request time; going offline during the delay does not change
        // it.
        bool fills = !b.Offline && _hub.Roll(b.SecondaryFill) && !_hub.Roll(b.LoadErrorRate);
        _hub.After(b.LoadSeconds, () =>
        {
            lock (_lock)
            {
                // Removed on failure as well, or the retry below would be turned away as already
                // loading.
                _caching.Remove(location);
                if (fills) _cached[location] = true;
            }
            // With automatic caching the network keeps trying, slowly, after an empty answer.
            if (!fills && AutoCacheAds) _hub.After(60, () => _hub.EnqueueMainThread(() => CacheInterstitial(location)));
        });
    }
}
