using System.Globalization;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.settings;

/// <summary>
/// The desktop and accessibility settings beyond the settings screen's first three rows. Each
/// one lives in the store (the key is beside it here and in the README); a read goes to the store,
/// a write stores and applies at once. <see cref="ApplyAll"/> puts every stored choice on the
/// engine and the scene, at launch and whenever a gameplay scene is made.
/// </summary>
public static class PlayerOptions
{
    public const string BindingPrefix = "KeyBind_";
    public const string PadLookSensitivityPref = "PadLookSensitivity";
    public const string PadDeadZonePref = "PadDeadZone";
    public const string PadInvertYPref = "PadInvertY";
    public const string ScopedSensitivityPref = "ScopedSens";
    public const string PauseOnFocusLossPref = "PauseOnFocusLoss";
    public const string TouchControlsPref = "TouchControls";
    public const string SnapToGridPref = "LayoutSnapToGrid";
    public const string ColourBlindPref = "ColourBlindPalette";
    public const string SubtitlesPref = "Subtitles";
    public const string UiScalePref = "UiScale";
    public const string ReduceMotionPref = "ReduceShakeAndFlashes";

    public const float DefaultScopedSensitivity = 0.6f;

    /// <summary>Share of the shake and of the flashes a player who asks for less of them still gets.</summary>
    public const float ReducedShake = 0.25f;
    public const float ReducedFlash = 0.3f;

    // Key bindings ------------------------------------------------------------------------------

    public static string BindingKey(string input) => BindingPrefix + input;

    /// <summary>Binds one slot of an input and stores both slots of it.</summary>
    public static void Bind(string input, int slot, KeyCode key)
    {
        var b = GameEngine.Current.Input.Bindings;
        b.Set(input, slot, key);
        StoreBinding(b, input);
    }

    public static void ResetBindings()
    {
        var b = GameEngine.Current.Input.Bindings;
        float look = b.GamepadLookSensitivity, dead = b.GamepadDeadZone;
        bool invert = b.GamepadInvertY;
        b.ResetToDefaults();
        // The reset is the keys': the gamepad's own settings stay.
        b.GamepadLookSensitivity = look;
        b.GamepadDeadZone = dead;
        b.GamepadInvertY = invert;
        foreach (var input in b.Inputs) StoreBinding(b, input);
    }

    private static void StoreBinding(InputBindings b, string input)
        => PlayerPrefs.SetString(BindingKey(input), b.Get(input, 0) + "," + b.Get(input, 1));

    /// <summary>Reads a stored binding: "First,Second" with key names; a name it does not know keeps that slot's default.</summary>
    public static void LoadBindings(InputBindings b)
    {
        foreach (var input in b.Inputs)
        {
            string key = BindingKey(input);
            if (!PlayerPrefs.HasKey(key)) continue;
            var parts = PlayerPrefs.GetString(key).Split(',');
            for (int slot = 0; slot < InputBindings.SlotsPerInput; slot++)
            {
                var k = slot < parts.Length && Enum.TryParse<KeyCode>(parts[slot].Trim(), out var parsed) && Enum.IsDefined(parsed)
                    ? parsed
                    : InputBindings.DefaultOf(input, slot);
                b.Set(input, slot, k);
            }
        }
    }

    // Gamepad and look --------------------------------------------------------------------------

    public static float PadLookSensitivity
    {
        get => PlayerPrefs.GetFloat(PadLookSensitivityPref, InputBindings.DefaultLookSensitivity);
        set
        {
            PlayerPrefs.SetFloat(PadLookSensitivityPref, value);
            GameEngine.Current.Input.Bindings.GamepadLookSensitivity = value;
        }
    }

    public static float PadDeadZone
    {
        get => PlayerPrefs.GetFloat(PadDeadZonePref, InputBindings.DefaultDeadZone);
        set
        {
            PlayerPrefs.SetFloat(PadDeadZonePref, value);
            GameEngine.Current.Input.Bindings.GamepadDeadZone = value;
        }
    }

    public static bool PadInvertY
    {
        get => PlayerPrefs.GetInt(PadInvertYPref, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(PadInvertYPref, value ? 1 : 0);
            GameEngine.Current.Input.Bindings.GamepadInvertY = value;
        }
    }

    /// <summary>How much a scope slows the look, on top of aiming: its own setting, apart from the aim sensitivity.</summary>
    public static float ScopedSensitivity
    {
        get => PlayerPrefs.GetFloat(ScopedSensitivityPref, DefaultScopedSensitivity);
        set
        {
            PlayerPrefs.SetFloat(ScopedSensitivityPref, value);
            ApplyToPlayer();
        }
    }

    // Window and touch --------------------------------------------------------------------------

    /// <summary>Pause the fight when the window loses the focus; on unless the player turned it off.</summary>
    public static bool PauseOnFocusLoss
    {
        get => PlayerPrefs.GetInt(PauseOnFocusLossPref, 1) == 1;
        set => PlayerPrefs.SetInt(PauseOnFocusLossPref, value ? 1 : 0);
    }

    /// <summary>Automatic (shown only while the screen is touched), always shown, or always hidden.</summary>
    public static TouchControlsMode TouchControls
    {
        get
        {
            int v = PlayerPrefs.GetInt(TouchControlsPref, (int)TouchControlsMode.Automatic);
            return Enum.IsDefined((TouchControlsMode)v) ? (TouchControlsMode)v : TouchControlsMode.Automatic;
        }
        set
        {
            PlayerPrefs.SetInt(TouchControlsPref, (int)value);
            TouchControlsVisibility.mode = value;
        }
    }

    public static bool SnapToGrid
    {
        get => PlayerPrefs.GetInt(SnapToGridPref, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(SnapToGridPref, value ? 1 : 0);
            LayoutGrid.enabled = value;
        }
    }

    // Accessibility -----------------------------------------------------------------------------

    public static bool ColourBlindPalette
    {
        get => PlayerPrefs.GetInt(ColourBlindPref, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(ColourBlindPref, value ? 1 : 0);
            ApplyToPlayer();
            paletteChanged?.Invoke();
        }
    }

    /// <summary>Raised when the combat palette changes, for HUD pieces that colour enemies and hits.</summary>
    public static event Action? paletteChanged;

    public static bool Subtitles
    {
        get => PlayerPrefs.GetInt(SubtitlesPref, 0) == 1;
        set => PlayerPrefs.SetInt(SubtitlesPref, value ? 1 : 0);
    }

    public const float MinUiScale = 0.8f, MaxUiScale = 1.3f;

    public static float UiScale
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(UiScalePref, 1f), MinUiScale, MaxUiScale);
        set
        {
            float v = Math.Clamp(value, MinUiScale, MaxUiScale);
            PlayerPrefs.SetFloat(UiScalePref, v);
            GameEngine.Current.UiScale = v;
        }
    }

    /// <summary>Less camera shake and dimmer flashes (blasts' light, the hurt flash).</summary>
    public static bool ReduceShakeAndFlashes
    {
        get => PlayerPrefs.GetInt(ReduceMotionPref, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(ReduceMotionPref, value ? 1 : 0);
            ApplyToPlayer();
        }
    }

    /// <summary>Share of a flash's brightness to show.</summary>
    public static float FlashFactor => GameEngine.CurrentOrNull is not null && ReduceShakeAndFlashes ? ReducedFlash : 1f;

    // Applying ----------------------------------------------------------------------------------

    /// <summary>Every stored choice onto the engine and, when there is one, the scene's player.</summary>
    public static void ApplyAll()
    {
        var b = GameEngine.Current.Input.Bindings;
        LoadBindings(b);
        b.GamepadLookSensitivity = PadLookSensitivity;
        b.GamepadDeadZone = PadDeadZone;
        b.GamepadInvertY = PadInvertY;
        TouchControlsVisibility.mode = TouchControls;
        LayoutGrid.enabled = SnapToGrid;
        GameEngine.Current.UiScale = UiScale;
        ApplyToPlayer();
    }

    /// <summary>The choices the player's own components carry: the scoped look, the shake, the crosshair and the hurt flash.</summary>
    public static void ApplyToPlayer()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        bool reduce = ReduceShakeAndFlashes;
        if (gm.player.IsAlive())
        {
            var input = gm.player.GetComponent<PlayerInput>();
            if (input is not null) input.scopedLookFactor = ScopedSensitivity;
            var motor = gm.player.GetComponent<Motor>();
            if (motor is not null) motor.shakeScale = reduce ? ReducedShake : 1f;
        }
        var palette = CombatPalette.current;
        var crosshair = gm.MainCamera.IsAlive() ? gm.MainCamera.GetComponent<Crosshair>() : null;
        crosshair?.SetColours(palette.crosshair, palette.headHit);
        var hurt = gm.bloodEffect.IsAlive() ? gm.bloodEffect.GetComponent<Stormcover.Engine.UI.FlashOverlay>() : null;
        if (hurt is not null) hurt.maxAlpha = HurtFlashAlpha * (reduce ? ReducedFlash : 1f);
    }

    /// <summary>The hurt flash's full strength.</summary>
    public const float HurtFlashAlpha = 0.85f;

    public static string Format(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Back to a fresh process: no listeners.</summary>
    internal static void Reset() => paletteChanged = null;
}
