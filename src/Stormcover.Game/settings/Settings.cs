/*
 * Start reads the stored sensitivity, sound and quality and puts them on the bars, the player's
 * input, the audio listener and the engine. After that the plus and minus methods move a bar by a
 * tenth, read its fill back and pass the level on, while the quality methods mark one option,
 * store its index and schedule the engine's change. The bar's fill is the working value between
 * presses, so a step builds on what Start put there.
 */
using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Kits.character;

namespace Stormcover.Game.settings;

/// <summary>
/// The settings screen's aim sensitivity, sound and quality rows. Each change takes effect at once
/// and goes to the store. The levels live in the two bars' fills, the store and the player's input.
/// </summary>
public sealed class Settings : Component
{
    public const string AimSensPref = "AimSens";
    public const string SoundPref = "Sound";
    public const string QualityPref = "QualitySetting";

    /// <summary>
    /// These numbers are both the stored values and the engine's quality levels, so changing one
    /// also changes how choices already in the store are read.
    /// </summary>
    public const int QualityLowIndex = 0;
    public const int QualityMediumIndex = 2;
    public const int QualityHighIndex = 5;

    /// <summary>Game seconds between a quality press and the engine's change.</summary>
    public const float QualityDelay = 0.1f;

    /// <summary>
    /// Fallback levels for Start when the store holds none; the steps work from the bars' fills and
    /// leave these two alone.
    /// </summary>
    public float aimSensitivity = 0.3f;
    public float sound = 0.3f;

    public Image aimSensSlider = null!;
    public Image soundSlider = null!;
    public Text aimSensSliderValue = null!;
    public Text soundSliderValue = null!;

    public GameObject aimObj = null!;
    public GameObject soundObj = null!;
    public GameObject qualityObj = null!;

    public Sprite? leftArrowSelected, rightArrowSelected, sliderBGSelected, sliderFillSelected;
    public Sprite? leftArrowWhite, rightArrowWhite, sliderBGWhite, sliderFillWhite;

    public static readonly Color Highlighted = Color.FromBytes(255, 96, 0, 255);
    public static readonly Color Plain = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Child names under qualityObj, in the order of the option numbers 0, 1 and 2 that are passed
    /// to Quality.
    /// </summary>
    private static readonly string[] QualityChildren = ["low", "medium", "high"];

    /// <summary>
    /// Looked up on each use, so it follows the player the game manager holds now; without a game
    /// manager or a PlayerInput the callers throw.
    /// </summary>
    private static PlayerInput Player => GameManager.instance!.player.GetComponent<PlayerInput>()!;

    protected override void Start()
    {
        SetAimSens(PlayerPrefs.GetFloat(AimSensPref, aimSensitivity));
        SetSound(PlayerPrefs.GetFloat(SoundPref, sound));
        SetQualityLevel();
    }

    /// <summary>
    /// Vertical turning gets half the horizontal speed: 0.3 gives 3 and 1.5. The value is applied
    /// but not stored.
    /// </summary>
    public void SetAimSens(float val)
    {
        aimSensitivity = val;
        aimSensSlider.fillAmount = val;
        var input = Player;
        input.horizontalRotateSpeed = val * 10f;
        input.verticalRotateSpeed = val * 10f * 0.5f;
    }

    public void SetSound(float val)
    {
        sound = val;
        soundSlider.fillAmount = val;
        AudioListener.volume = val;
    }

    public void SetQualityLevel()
    {
        // With nothing stored this picks medium, which QualityMedium then also writes to the
        // store. An index other than the three is only logged, and the options and the engine stay
        // as they are.
        int q = PlayerPrefs.GetInt(QualityPref, QualityMediumIndex);
        switch (q)
        {
            case QualityLowIndex: QualityLow(); break;
            case QualityMediumIndex: QualityMedium(); break;
            case QualityHighIndex: QualityHigh(); break;
            default: Debug.Log("Invalid quality setting fetched: " + q.ToString(CultureInfo.InvariantCulture)); break;
        }
    }

    public void aimSensePlus() => AimStep(0.1f);

    public void aimSenseMinus() => AimStep(-0.1f);

    public void soundPlus() => SoundStep(0.1f);

    public void soundMinus() => SoundStep(-0.1f);

    /// <summary>
    /// A tenth of the bar is worth 1 of horizontal and 0.5 of vertical speed, the same scale as
    /// SetAimSens: a plus at 0.3 gives 0.4, and the speeds go from 3 and 1.5 to 4 and 2.
    /// </summary>
    private void AimStep(float d)
    {
        Highlight(aimObj, soundObj);
        aimSensSlider.fillAmount = aimSensSlider.fillAmount + d;
        float f = aimSensSlider.fillAmount;
        // At either end of the bar nothing is stored and the speeds stay: the last inner step holds.
        if (f != 0f && f != 1f)
        {
            PlayerPrefs.SetFloat(AimSensPref, f);
            var input = Player;
            input.horizontalRotateSpeed += d > 0f ? 1f : -1f;
            input.verticalRotateSpeed += d > 0f ? 0.5f : -0.5f;
        }
        aimSensSliderValue.text = ValueText(f);
    }

    private void SoundStep(float d)
    {
        Highlight(soundObj, aimObj);
        soundSlider.fillAmount = soundSlider.fillAmount + d;
        float f = soundSlider.fillAmount;
        // The ends set the volume outright, so an empty bar is exactly silent whatever rounding
        // the relative steps in between have gathered.
        if (f == 0f)
        {
            PlayerPrefs.SetFloat(SoundPref, 0f);
            AudioListener.volume = 0f;
        }
        else if (f == 1f)
        {
            PlayerPrefs.SetFloat(SoundPref, 1f);
            AudioListener.volume = 1f;
        }
        else
        {
            PlayerPrefs.SetFloat(SoundPref, f);
            AudioListener.volume = AudioListener.volume + d;
        }
        soundSliderValue.text = ValueText(f);
    }

    /// <summary>The bar's level as the fraction itself: 0.5 shows "0.5%".</summary>
    public static string ValueText(float fill) => fill.ToString("G7", CultureInfo.InvariantCulture) + "%";

    private void Highlight(GameObject pressed, GameObject other)
    {
        Look(pressed, Highlighted, leftArrowSelected, rightArrowSelected, sliderBGSelected, sliderFillSelected);
        Look(other, Plain, leftArrowWhite, rightArrowWhite, sliderBGWhite, sliderFillWhite);
    }

    /// <summary>
    /// The parts are found by child name and path, so a row whose children are renamed or moved
    /// makes this throw.
    /// </summary>
    private static void Look(GameObject row, Color label, Sprite? left, Sprite? right, Sprite? bg, Sprite? fill)
    {
        var t = row.transform;
        t.Find("Text")!.gameObject.GetComponent<Text>()!.color = label;
        t.Find("Left_Arrow")!.gameObject.GetComponent<Image>()!.sprite = left;
        t.Find("Right_Arrow")!.gameObject.GetComponent<Image>()!.sprite = right;
        t.Find("Slider/bg")!.gameObject.GetComponent<Image>()!.sprite = bg;
        t.Find("Slider/fill")!.gameObject.GetComponent<Image>()!.sprite = fill;
    }

    public void QualityLow() => Quality(0, nameof(SetGameQualityLow), QualityLowIndex);

    public void QualityMedium() => Quality(1, nameof(SetGameQualityMedium), QualityMediumIndex);

    public void QualityHigh() => Quality(2, nameof(SetGameQualityHigh), QualityHighIndex);

    /// <summary>
    /// The option picks which child shows as selected, while the index is what gets stored: high is
    /// option 2 but index 5.
    /// </summary>
    private void Quality(int option, string delayed, int index)
    {
        for (int i = 0; i < QualityChildren.Length; i++)
        {
            var child = qualityObj.transform.Find(QualityChildren[i])!;
            child.Find("selected")!.gameObject.SetActive(i == option);
            child.Find("notselected")!.gameObject.SetActive(i != option);
        }
        // Game time: a paused game (time scale 0) changes its quality when it runs again.
        Invoke(delayed, QualityDelay);
        // Stored at once, ahead of the delayed change, so the choice is kept even if the Invoke
        // has not run yet.
        PlayerPrefs.SetInt(QualityPref, index);
    }

    /// <summary>
    /// Invoke reaches this and the next two by name, so they have to keep taking no arguments.
    /// </summary>
    public void SetGameQualityLow() => QualitySettings.SetQualityLevel(QualityLowIndex, true);

    public void SetGameQualityMedium() => QualitySettings.SetQualityLevel(QualityMediumIndex, true);

    public void SetGameQualityHigh() => QualitySettings.SetQualityLevel(QualityHighIndex, true);
}
