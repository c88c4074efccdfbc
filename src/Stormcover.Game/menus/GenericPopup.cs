using System.Collections;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

/// <summary>
/// Shows named message panels ("Success", "Fail") over whatever screen is up, with a heading and a
/// text the caller picks. Survives scene loads; the last one created takes over.
/// </summary>
public sealed class GenericPopup : Component
{
    public const string NullName = "null";

    /// <summary>The volume popups use when nobody has set one yet: the settings screen's starting volume.</summary>
    public const float DefaultVolume = 0.3f;

    public static GenericPopup? instance;

    public AudioSource? startAudioSource;
    public Popup[] popups = [];

    protected override void Awake()
    {
        Registered.LastWins(ref instance, this);
        DontDestroyOnLoad(gameObject);
        foreach (var popup in popups)
        {
            if (popup.panel.IsAlive()) popup.panel.SetActive(false);
            var panel = popup.panel;
            popup.btn_ok?.onClick.AddListener(() => { if (panel.IsAlive()) panel.SetActive(false); });
        }
    }

    /// <summary>Shows the popup called <paramref name="name"/> with these texts; false when there is none by that name.</summary>
    public bool ShowPopup(string name, string heading, string description, bool DisablePopup)
    {
        Popup? found = null;
        foreach (var p in popups)
            if (string.Equals(p.popupName, name, StringComparison.Ordinal))
            {
                found = p;
                break;
            }
        if (found is null || found.popupName == NullName)
        {
            Debug.LogError("popup " + name + " not available.");
            return false;
        }
        if (DisablePopup) StartCoroutine(okbuttonOff(found.panel));
        found.heading.text = heading;
        found.description.text = description;
        found.panel.SetActive(true);
        float volume = StoredVolume();
        if (volume > 0f && found.audio is not null && startAudioSource.IsAlive()) startAudioSource.PlayOneShot(found.audio, volume);
        return true;
    }

    /// <summary>
    /// The volume popup sounds play at. The settings screen stores "Sound" as a float volume; an
    /// older integer flag (1 or 0) still counts as full or silent.
    /// </summary>
    public static float StoredVolume()
    {
        float v = PlayerPrefs.GetFloat(Constants.soundPref, float.NaN);
        if (!float.IsNaN(v)) return Math.Clamp(v, 0f, 1f);
        if (!PlayerPrefs.HasKey(Constants.soundPref)) return DefaultVolume;
        return PlayerPrefs.GetInt(Constants.soundPref, 0) != 0 ? 1f : 0f;
    }

    /// <summary>Closes a panel after 3 seconds of game time.</summary>
    public IEnumerator okbuttonOff(GameObject panel)
    {
        yield return new WaitForSeconds(3f);
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void BtnOkClick(GameObject ObjectToDisable) => ObjectToDisable.SetActive(false);

    public void OnPoppersDestroy(GameObject poppers) => Destroy(poppers);
}
