using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.ads;

namespace Stormcover.Game.settings;

/// <summary>
/// The consent question asked again from the settings: the answer goes under the same key the
/// first launch stored it under, and the ad manager hands it to the networks at once. Unlike the
/// start-up's popup it stays in the scene (no scene is loaded after the answer).
/// </summary>
public sealed class PrivacyChoices : Component
{
    public GameObject panel = null!;
    public Text current = null!;
    public MenuNavigator navigator = null!;

    /// <summary>The settings screen's keys, which stand aside while the question is up.</summary>
    public MenuNavigator? settingsNavigator;

    public void Open()
    {
        panel.SetActive(true);
        if (settingsNavigator.IsAlive()) settingsNavigator.enabled = false;
        navigator.back = Close;
        Show();
    }

    public void Close()
    {
        panel.SetActive(false);
        if (settingsNavigator.IsAlive()) settingsNavigator.enabled = true;
    }

    public void Accept() => Choose(true);

    public void Reject() => Choose(false);

    private void Choose(bool yes)
    {
        PlayerPrefs.SetInt(AdsManager.ConsentKey, yes ? 1 : 0);
        AdsManager.Instance?.SetConsentYes();
        Show();
        Close();
    }

    private void Show()
    {
        current.text = !PlayerPrefs.HasKey(AdsManager.ConsentKey) ? "YOU HAVE NOT CHOSEN YET"
            : PlayerPrefs.GetInt(AdsManager.ConsentKey, 0) == 1 ? "NOW: PERSONALISED ADS ALLOWED" : "NOW: PERSONALISED ADS REFUSED";
    }
}
