using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.progress;
using Stormcover.Kits.touch;

namespace Stormcover.Game.settings;

/// <summary>
/// The control layout editor. The player arranges draggable copies of the on-screen controls on an
/// editing canvas; the live controls change only when a layout is loaded, saved or reset. A saved
/// layout is in the store and is put on the live controls each time the scene is made.
/// </summary>
public sealed class UICustomization : Component
{
    public const string IsPositionChangedPref = "IsPositionChanged";
    public const string PositionX = "positionX", PositionY = "positionY";
    public const string ScaleX = "scaleX", ScaleY = "scaleY", ScaleZ = "scaleZ";
    public const string TransparencySuffix = "Transparency";

    /// <summary>Entries up to this index are touch-kit controls and take the tint.</summary>
    public const int LastTintedEntry = 5;

    /// <summary>Game speed while the editor is open.</summary>
    public const float EditingTimeScale = 0.01f;

    private static readonly string[] Suffixes = [PositionX, PositionY, ScaleX, ScaleY, ScaleZ, TransparencySuffix];

    /// <summary>The editor of the current scene (the most recently made).</summary>
    public static UICustomization? Instance;

    public UIButtons[] uiButtons = [];
    public GameObject drageableUICanvas = null!;
    public GameObject playerControllCanvas = null!;
    public Slider buttonSize = null!;
    public Slider transparency = null!;
    public int index;
    public Color color = new(1f, 1f, 1f, 1f);

    protected override void Awake()
    {
        Instance = this;
        if (PlayerPrefs.GetInt(IsPositionChangedPref, 0) == 1) LoadDataFromPrefs();
    }

    public static string Key(int entry, string suffix) => PrefKey.Join(entry, suffix);

    /// <summary>Whether every one of the entry's six keys is in the store.</summary>
    public static bool IsStored(int entry)
    {
        foreach (var s in Suffixes)
            if (!PlayerPrefs.HasKey(Key(entry, s))) return false;
        return true;
    }

    public void LoadDataFromPrefs()
    {
        for (int i = 0; i < uiButtons.Length; i++)
        {
            var b = uiButtons[i];
            Vector2 p;
            Vector3 s;
            // An entry added after the layout was saved has no keys: reading them as 0 would shrink
            // it to nothing, so it keeps its default place, full size and full opacity.
            if (IsStored(i))
            {
                p = new Vector2(PlayerPrefs.GetFloat(Key(i, PositionX)), PlayerPrefs.GetFloat(Key(i, PositionY)));
                s = new Vector3(PlayerPrefs.GetFloat(Key(i, ScaleX)), PlayerPrefs.GetFloat(Key(i, ScaleY)), PlayerPrefs.GetFloat(Key(i, ScaleZ)));
                color = color.WithAlpha(PlayerPrefs.GetFloat(Key(i, TransparencySuffix)));
            }
            else
            {
                p = new Vector2(b.vectorPosition.x, b.vectorPosition.y);
                s = Vector3.One;
                color = color.WithAlpha(1f);
            }
            b.dragableButton.anchoredPosition = p;
            b.controllButton.anchoredPosition = p;
            b.dragableButton.transform.localScale = s;
            b.controllButton.transform.localScale = s;
            TintCopy(b.dragableButton, color);
            if (i <= LastTintedEntry) TintLive(b.controllButton, color);
        }
    }

    public void ButtonSize(float value) => uiButtons[index].dragableButton.transform.localScale = new Vector3(value, value, value);

    public void ButtonTranparency(float value)
    {
        color = color.WithAlpha(value);
        TintCopy(uiButtons[index].dragableButton, new Color(color.r, color.g, color.b, value));
    }

    public void SaveData()
    {
        Time.timeScale = 1f;
        PlayerPrefs.SetInt(IsPositionChangedPref, 1);
        for (int i = 0; i < uiButtons.Length; i++)
        {
            var b = uiButtons[i];
            b.controllButton.anchoredPosition = b.dragableButton.anchoredPosition;
            b.controllButton.transform.localScale = b.dragableButton.transform.localScale;
            if (i <= LastTintedEntry) TintLive(b.controllButton, ReferenceColour(b.dragableButton));
            SaveDataToPrefs(b.dragableButton, i);
        }
        drageableUICanvas.SetActive(false);
        playerControllCanvas.SetActive(true);
    }

    public void SaveDataToPrefs(RectTransform t, int arrIndex)
    {
        var s = t.transform.localScale;
        PlayerPrefs.SetFloat(Key(arrIndex, PositionX), t.anchoredPosition.X);
        PlayerPrefs.SetFloat(Key(arrIndex, PositionY), t.anchoredPosition.Y);
        PlayerPrefs.SetFloat(Key(arrIndex, ScaleX), s.X);
        PlayerPrefs.SetFloat(Key(arrIndex, ScaleY), s.Y);
        PlayerPrefs.SetFloat(Key(arrIndex, ScaleZ), s.Z);
        PlayerPrefs.SetFloat(Key(arrIndex, TransparencySuffix), ReferenceColour(t).a);
    }

    public void ResetData()
    {
        color = color.WithAlpha(1f);
        var c = new Color(color.r, color.g, color.b, 1f);
        for (int i = 0; i < uiButtons.Length; i++)
        {
            var b = uiButtons[i];
            var p = new Vector2(b.vectorPosition.x, b.vectorPosition.y);
            b.dragableButton.anchoredPosition = p;
            b.controllButton.anchoredPosition = p;
            b.dragableButton.transform.localScale = Vector3.One;
            b.controllButton.transform.localScale = Vector3.One;
            TintCopy(b.dragableButton, c);
            if (i <= LastTintedEntry) TintLive(b.controllButton, c);
            SaveDataToPrefs(b.dragableButton, i);
        }
    }

    public void CustomizeControll()
    {
        Time.timeScale = EditingTimeScale;
        drageableUICanvas.SetActive(true);
        playerControllCanvas.SetActive(false);
    }

    public void Exit()
    {
        Time.timeScale = 1f;
        foreach (var b in uiButtons) b.dragableButton.anchoredPosition = b.controllButton.anchoredPosition;
        drageableUICanvas.SetActive(false);
        playerControllCanvas.SetActive(true);
    }

    /// <summary>The colour of the image on a copy's child 1, which the copy's tint is read from.</summary>
    public static Color ReferenceColour(RectTransform copy) => copy.transform.GetChild(1).gameObject.GetComponent<Image>()!.color;

    private static void TintCopy(RectTransform copy, Color c)
    {
        var t = copy.transform;
        for (int i = 1; i < t.childCount; i++)
        {
            var img = t.GetChild(i).gameObject.GetComponent<Image>();
            if (img is not null) img.color = c;
        }
    }

    /// <summary>A live touch control's animators: the button's on child 0, or the stick's on children 0 and 1.</summary>
    private static void TintLive(RectTransform control, Color c)
    {
        var t = control.transform;
        var first = t.GetChild(0).gameObject;
        first.GetComponent<ButtonSpriteAnimator>()?.SetColor(c);
        var stick = first.GetComponent<JoystickSpriteAnimator>();
        if (stick is null) return;
        stick.SetColor(c);
        t.GetChild(1).gameObject.GetComponent<JoystickSpriteAnimator>()?.SetColor(c);
    }
}
