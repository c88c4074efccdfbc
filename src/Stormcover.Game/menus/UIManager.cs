using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.ads;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.touch;

namespace Stormcover.Game.menus;

/// <summary>
/// The menu scene's manager: applies the stored volume and quality, frees the cursor, shows the
/// cash, and carries out what the main menu's buttons ask (free cash for an ad, rate us, links,
/// quit, a click sound).
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The menu's quit button; a monkey run never presses it, so a soak is ended by its frames.</summary>
    public const string QuitButtonName = "QuitButton";

    public const string soundPref = "Sound";
    public const float defaultVolume = 0.3f;
    public const string qualityPref = "QualitySetting";
    public const int defaultQuality = 2;
    public const int freeCashReward = 1000;

    /// <summary>The first manager created; one whose scene was unloaded counts as absent.</summary>
    public static UIManager? instance;

    public Text earnedCash = null!;
    public Text earnedCashStore = null!;

    /// <summary>The level screen's play button; clickable only for unlocked levels.</summary>
    public Button selectLevel = null!;

    /// <summary>The weapon screen's grenade count.</summary>
    public Text grenadeCountText = null!;

    /// <summary>Shown while a gameplay scene loads.</summary>
    public GameObject LoadingObj = null!;

    public string privacyPolicyUrl = "";
    public string moreGamesUrl = "";

    protected override void Awake()
    {
        AdsManager.Instance?.LogEvent("Main_Menu");
        TouchCursor.Release();
        Registered.FirstWins(ref instance, this);
        AudioListener.volume = PlayerPrefs.GetFloat(soundPref, defaultVolume);
        QualitySettings.SetQualityLevel(PlayerPrefs.GetInt(qualityPref, defaultQuality));
        UpdateCash();
    }

    protected override void Start() => Registered.FirstWins(ref instance, this);

    /// <summary>Cash as the menu shows it: digits grouped by commas, "0" for none.</summary>
    public static string FormatCash(int cash) => cash == 0 ? "0" : cash.ToString("#,#", CultureInfo.InvariantCulture);

    public void UpdateCash()
    {
        string shown = FormatCash(CashManager.Cash);
        if (earnedCash.IsAlive()) earnedCash.text = shown;
        if (earnedCashStore.IsAlive()) earnedCashStore.text = shown;
    }

    /// <summary>Plays a clip on an object of its own, cut off after two seconds.</summary>
    public void PlayAudio(AudioClip clip) => PlayAudio(clip, 2f);

    public void PlayAudio(AudioClip clip, float PlayTime)
    {
        var go = new GameObject("Audio");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        Destroy(go, PlayTime);
    }

    /// <summary>Free cash for watching a rewarded ad; the reward dispatch pays it and refreshes the cash.</summary>
    public void OnFreeCashYes() => AdsManager.Instance?.ShowRewardedAd("FreeCash", freeCashReward);

    /// <summary>Opens the rating prompt, whatever was answered before.</summary>
    public void OnRateUs()
    {
        var rate = RateUS_Popup.instance;
        if (rate.IsAlive() && rate.popUp.IsAlive()) rate.popUp.SetActive(true);
    }

    public void OnPrivacyPolicy() => OpenLink(privacyPolicyUrl);

    public void OnMoreGames() => OpenLink(moreGamesUrl);

    /// <summary>Opens a page in the browser; on a machine with none the player is told where the page is, so the tap is not lost.</summary>
    public static void OpenLink(string url)
    {
        if (Application.OpenURL(url)) return;
        var where = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host + uri.PathAndQuery.TrimEnd('/') : url;
        GenericPopup.instance?.ShowPopup("Fail", "NO BROWSER TO OPEN", where, false);
    }

    public void OnShowAds() => AdsManager.Instance?.ShowAdds();

    public void QuitGame() => Application.Quit();

    /// <summary>
    /// The play step's menu branch: when the call comes from the menu scene (its manager is alive),
    /// shows the loading overlay and asks for a full-screen ad. True when it did.
    /// </summary>
    internal static bool TryShowLoadingAndAd()
    {
        var ui = instance;
        if (!ui.IsAlive()) return false;
        if (ui.LoadingObj.IsAlive()) ui.LoadingObj.SetActive(true);
        ui.OnShowAds();
        return true;
    }
}
