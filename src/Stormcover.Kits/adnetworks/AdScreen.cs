/*
 * Draws the simulated banner and full-screen ads and reports back how each full-screen ad ended.
 * ShowInterstitial and ShowVideo store a FullScreenState, build its widgets and pause the game.
 * Tick, called by the hub each frame, counts that state down against the hub's unscaled clock,
 * fires the watched callback and reveals the close button. The buttons and automatic closing all
 * finish in End, which unpauses the game and calls onClosed. The banner has its own strip on the
 * same canvas and doesn't pause anything.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.adnetworks;

/// <summary>
/// Where the simulated ads appear: a banner strip along the bottom and full-screen ads on a canvas
/// above everything else. While a full-screen ad shows, the game hears nothing and gets no input;
/// the ad's own buttons still work. Every ad says plainly that it is simulated.
/// </summary>
public sealed class AdScreen
{
    public const int SortingOrder = 30000;
    public const float BannerHeight = 56f;
    public const string CloseButtonName = "AdClose";
    public const string SkipButtonName = "AdSkip";

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 1f);
    private static readonly Color Tag = new(1f, 0.85f, 0.2f);

    private readonly AdNetworks _hub;
    private Canvas? _canvas;
    private GameObject? _bannerStrip;
    private BannerView? _banner;
    private GameObject? _fullScreen;
    private FullScreenState? _show;

    /// <summary>
    /// One showing of a full-screen ad. Its identity matters: End compares references to tell the
    /// current showing from an older one.
    /// </summary>
    private sealed class FullScreenState
    {
        public bool video;
        public bool rewarded;
        public double started;
        /// <summary>
        /// Seconds until the ad may be closed: CloseDelaySeconds for an interstitial, VideoSeconds
        /// for a video. Copied at the start, so a later change of behaviour doesn't alter a running
        /// countdown.
        /// </summary>
        public double length;
        /// <summary>
        /// Turns true once, when a video's countdown runs out; it stays false for interstitials.
        /// </summary>
        public bool watched;
        public Action? onWatched;
        public Action<bool>? onClosed;
        public Text? countdown;
        public Image? progress;
        public Button? close;
        public Button? skip;
    }

    internal AdScreen(AdNetworks hub) => _hub = hub;

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool FullScreenShowing => _show is not null;

    /// <summary>True while a loaded banner is on screen.</summary>
    public bool BannerShowing => _bannerStrip.IsAlive() && _bannerStrip.activeSelf;

    /// <summary>What the full-screen ad is: "interstitial", "video", "rewarded video", or null.</summary>
    public string? FullScreenKind => _show is null ? null : !_show.video ? "interstitial" : _show.rewarded ? "rewarded video" : "video";

    /// <summary>Whether the close button of the full-screen ad can be pressed now.</summary>
    public bool CanClose => _show?.close is { } c && c.gameObject.activeSelf;

    /// <summary>Presses the full-screen ad's close button, when it is there.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        // Goes through the button itself, so code and a player's click share the same path into
        // End.
        _show!.close!.Press();
        return true;
    }

    /// <summary>Presses the video's skip button, when it is there.</summary>
    public bool Skip()
    {
        if (_show?.skip is not { } s || !s.gameObject.activeSelf) return false;
        s.Press();
        return true;
    }

    /// <summary>The canvas the ads draw on, made on first use and kept across scene loads.</summary>
    public Canvas Canvas
    {
        get
        {
            // Checks for a live object rather than null, so a destroyed canvas is built anew.
            if (_canvas.IsAlive()) return _canvas;
            _canvas = UiBuilder.Canvas("SimulatedAds", SortingOrder);
            EngineObject.DontDestroyOnLoad(_canvas.gameObject);
            return _canvas;
        }
    }

    /// <summary>
    /// The latest banner shown owns the single strip, which is reused and only rebuilt if it was
    /// destroyed.
    /// </summary>
    internal void ShowBanner(BannerView banner)
    {
        if (banner.IsDestroyed) return;
        _banner = banner;
        if (!_bannerStrip.IsAlive()) _bannerStrip = BuildBanner();
        _bannerStrip.SetActive(true);
    }

    internal void HideBanner(BannerView banner)
    {
        // Only the owner may hide the strip: if A was shown and then B, hiding A leaves B on
        // screen.
        if (!ReferenceEquals(_banner, banner)) return;
        if (_bannerStrip.IsAlive()) _bannerStrip.SetActive(false);
    }

    internal void ShowInterstitial(string network, Action closed)
    {
        // An interstitial has no reward to decide, so the watched flag passed by End is dropped.
        _show = new FullScreenState { started = _hub.Now, length = _hub.Behaviour.CloseDelaySeconds, onClosed = _ => closed() };
        Build(network, "SIMULATED AD", "A full-screen ad would play here.", _show);
        Pause(true);
    }

    /// <summary>
    /// A video played to the end calls watched when the countdown runs out and closed(true) later,
    /// on closing. A skipped one calls only closed(false).
    /// </summary>
    internal void ShowVideo(string network, bool rewarded, Action? watched, Action<bool> closed)
    {
        _show = new FullScreenState
        {
            video = true,
            rewarded = rewarded,
            started = _hub.Now,
            length = _hub.Behaviour.VideoSeconds,
            onWatched = watched,
            onClosed = closed,
        };
        Build(network, rewarded ? "SIMULATED REWARDED VIDEO" : "SIMULATED VIDEO AD",
            rewarded ? "Watch to the end for your reward. Skipping gives nothing." : "A video ad would play here.", _show);
        Pause(true);
    }

    /// <summary>Runs each frame on the main thread: counts the shown ad down.</summary>
    internal void Tick()
    {
        var s = _show;
        if (s is null) return;
        // For an 8 second video, 2 seconds in, left is 6 and the bar stands at 1 - 6/8 = 0.25. A
        // zero length shows a full bar and avoids dividing by zero.
        double left = s.length - (_hub.Now - s.started);
        if (s.progress.IsAlive()) s.progress.fillAmount = s.length <= 0 ? 1f : (float)Math.Clamp(1 - left / s.length, 0, 1);
        if (left > 0)
        {
            // Rounding up means 5.2 seconds left reads as 6, and the text never shows 0 while time
            // remains.
            if (s.countdown.IsAlive())
                s.countdown.text = s.video ? (s.rewarded ? $"Reward in {Math.Ceiling(left):0} s" : $"Video ends in {Math.Ceiling(left):0} s") : $"You can close this ad in {Math.Ceiling(left):0} s";
            return;
        }
        if (s.video && !s.watched)
        {
            // Set before the callback runs, so the reward is announced once per showing even if
            // the listener throws or Tick runs again.
            s.watched = true;
            s.onWatched?.Invoke();
            if (s.skip.IsAlive()) s.skip.gameObject.SetActive(false);
        }
        if (s.countdown.IsAlive()) s.countdown.text = s.video && s.rewarded ? "Reward earned" : "";
        if (s.close.IsAlive() && !s.close.gameObject.activeSelf) s.close.gameObject.SetActive(true);
        // The flag is true here for both kinds: a video has just been marked watched, and an
        // interstitial always counts as watched.
        if (_hub.Behaviour.AutoClose) End(s, s.watched || !s.video);
    }

    private void End(FullScreenState s, bool watched)
    {
        // Ignores a state that has already ended or been replaced, so a second press can't report
        // the closing twice.
        if (!ReferenceEquals(_show, s)) return;
        // The state is cleared and the game unpaused before onClosed runs. A listener can
        // therefore open the next ad straight away, and that ad's pause is not undone here.
        _show = null;
        if (_fullScreen.IsAlive()) EngineObject.Destroy(_fullScreen);
        _fullScreen = null;
        Pause(false);
        _hub.Record("screen", "closed", watched ? "watched" : "skipped");
        s.onClosed?.Invoke(watched);
    }

    /// <summary>
    /// Input and sound are switched together; each showing turns them off and End turns them back
    /// on.
    /// </summary>
    private void Pause(bool on)
    {
        _hub.Engine.Input.GameInputBlocked = on;
        AudioSystem.Of(_hub.Engine).Paused = on;
    }

    private GameObject BuildBanner()
    {
        var strip = UiBuilder.Image(Canvas.transform, "SimulatedBanner", UiPlace.BottomStrip(BannerHeight), UiStyle.current.panelSprite, new Color(0.96f, 0.96f, 0.93f, 1f));
        var b = strip.gameObject.AddComponent<Button>();
        b.targetGraphic = strip;
        // Looks the banner up at click time, so a reused strip sends the click to its present
        // owner.
        b.onClick.AddListener(() => _banner?.Clicked());
        UiBuilder.Text(strip.transform, "Tag", UiPlace.At(UiAnchor.Left, 10, 0, 150, 36), "SIMULATED AD", 18, TextAnchor.MiddleCenter, bold: true, new Color(0.1f, 0.1f, 0.1f));
        UiBuilder.Text(strip.transform, "Line", UiPlace.Fill(170, 4, 20, 4), "Banner ad placeholder: a real network would show an advert in this strip.", 20, TextAnchor.MiddleLeft, color: new Color(0.2f, 0.2f, 0.2f));
        return strip.gameObject;
    }

    /// <summary>
    /// Removes a leftover overlay, then fills in the widget references in s that Tick, CanClose and
    /// Skip rely on.
    /// </summary>
    private void Build(string network, string heading, string body, FullScreenState s)
    {
        if (_fullScreen.IsAlive()) EngineObject.Destroy(_fullScreen);
        var root = UiBuilder.Image(Canvas.transform, "SimulatedFullScreenAd", UiPlace.Fill(), null, Backdrop);
        // The banner shares this canvas, so the overlay must be the last sibling to cover it.
        root.transform.SetAsLastSibling();
        _fullScreen = root.gameObject;
        var t = root.transform;
        UiBuilder.Text(t, "Tag", UiPlace.At(UiAnchor.TopLeft, 24, -20, 600, 36), $"SIMULATED AD · {network}", 22, TextAnchor.MiddleLeft, bold: true, Tag);
        var card = UiBuilder.Panel(t, "Creative", UiPlace.Center(760, 380, 0, 10), new Color(1f, 1f, 1f, 0.06f));
        UiBuilder.Heading(card.transform, "Heading", UiPlace.At(UiAnchor.Top, 0, -40, 700, 70), heading, 46);
        UiBuilder.Text(card.transform, "Body", UiPlace.At(UiAnchor.Top, 0, -130, 660, 90), body, 26);
        UiBuilder.Text(card.transform, "Note", UiPlace.At(UiAnchor.Bottom, 0, 40, 660, 60), "No real advert is loaded: this game runs its ad networks as a simulation.", 20, color: UiStyle.current.textDim);
        s.countdown = UiBuilder.Text(t, "Countdown", UiPlace.At(UiAnchor.Bottom, 0, 110, 700, 44), "", 28, bold: true);
        s.progress = UiBuilder.FilledBar(t, "Progress", UiPlace.At(UiAnchor.Bottom, 0, 80, 700, 14), 0f);
        // The handler captures s rather than reading _show, which lets End recognise a press that
        // belongs to an older ad.
        s.close = UiBuilder.Button(t, CloseButtonName, UiPlace.At(UiAnchor.TopRight, -24, -20, 200, 72), "CLOSE ×", () => End(s, s.watched || !s.video));
        // Hidden until Tick sees the countdown finish, unless the length is zero and the ad can be
        // closed at once.
        s.close.gameObject.SetActive(s.length <= 0);
        if (s.video)
        {
            // Only videos get a skip button. It reports false to onClosed, and Tick hides it once
            // the video counts as watched.
            s.skip = UiBuilder.Button(t, SkipButtonName, UiPlace.At(UiAnchor.BottomRight, -24, 24, 220, 72), s.rewarded ? "SKIP (NO REWARD)" : "SKIP",
                () => End(s, false), UiStyle.current.panelLight);
        }
    }
}
