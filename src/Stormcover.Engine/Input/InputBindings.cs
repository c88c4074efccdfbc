namespace Stormcover.Engine;

/// <summary>
/// Which keys and mouse buttons drive each named input, two per input, and how the gamepad's look
/// stick is read. The host reads these every frame; the game's settings change them and keep them
/// in the store. The axes' two directions are bound as two inputs of their own
/// (<see cref="MoveRight"/> and <see cref="MoveLeft"/> drive "Horizontal").
/// </summary>
public sealed class InputBindings
{
    public const int SlotsPerInput = 2;

    public const string MoveRight = "Horizontal+";
    public const string MoveLeft = "Horizontal-";
    public const string MoveUp = "Vertical+";
    public const string MoveDown = "Vertical-";

    public const float DefaultLookSensitivity = 1f;
    public const float DefaultDeadZone = 0.18f;

    private static readonly (string Name, KeyCode First, KeyCode Second)[] Defaults =
    [
        (InputNames.Fire1, KeyCode.MouseLeft, KeyCode.LeftControl),
        (InputNames.Aim, KeyCode.MouseRight, KeyCode.None),
        (InputNames.ThrowGrenade, KeyCode.G, KeyCode.None),
        (InputNames.Crouch, KeyCode.C, KeyCode.None),
        (InputNames.Reload, KeyCode.R, KeyCode.None),
        (InputNames.Knife, KeyCode.F, KeyCode.None),
        (InputNames.Pause, KeyCode.Escape, KeyCode.None),
        (InputNames.Submit, KeyCode.Enter, KeyCode.KeypadEnter),
        (InputNames.Cancel, KeyCode.Backspace, KeyCode.None),
        (MoveUp, KeyCode.W, KeyCode.Up),
        (MoveDown, KeyCode.S, KeyCode.Down),
        (MoveLeft, KeyCode.A, KeyCode.Left),
        (MoveRight, KeyCode.D, KeyCode.Right),
    ];

    private static readonly string[] Names = Defaults.Select(d => d.Name).ToArray();

    private readonly Dictionary<string, KeyCode[]> _keys = new(StringComparer.Ordinal);
    private float _deadZone = DefaultDeadZone;
    private KeyCode _captured;

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any binding or gamepad setting changed.</summary>
    public event Action? changed;

    /// <summary>The inputs that can be bound, in the order a settings screen lists them.</summary>
    public IReadOnlyList<string> Inputs => Names;

    public bool IsBindable(string input) => _keys.ContainsKey(input);

    public KeyCode Get(string input, int slot) => _keys.TryGetValue(input, out var k) && (uint)slot < SlotsPerInput ? k[slot] : KeyCode.None;

    public static KeyCode DefaultOf(string input, int slot)
    {
        foreach (var d in Defaults)
            if (d.Name == input) return slot == 0 ? d.First : slot == 1 ? d.Second : KeyCode.None;
        return KeyCode.None;
    }

    /// <summary>Binds one slot of an input; an unknown input or slot is ignored.</summary>
    public void Set(string input, int slot, KeyCode key)
    {
        if (!_keys.TryGetValue(input, out var k) || (uint)slot >= SlotsPerInput || k[slot] == key) return;
        k[slot] = key;
        changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        foreach (var d in Defaults) _keys[d.Name] = [d.First, d.Second];
        GamepadLookSensitivity = DefaultLookSensitivity;
        GamepadDeadZone = DefaultDeadZone;
        GamepadInvertY = false;
        changed?.Invoke();
    }

    /// <summary>True when a key or button of the input is down, as the host's <paramref name="isDown"/> reads it.</summary>
    public bool IsHeld(string input, Func<KeyCode, bool> isDown)
    {
        if (!_keys.TryGetValue(input, out var k)) return false;
        for (int i = 0; i < k.Length; i++)
            if (k[i] != KeyCode.None && isDown(k[i])) return true;
        return false;
    }

    /// <summary>The other inputs that share the key of this slot (empty for an unbound slot).</summary>
    public IReadOnlyList<string> ConflictsOf(string input, int slot)
    {
        var key = Get(input, slot);
        if (key == KeyCode.None) return [];
        var found = new List<string>();
        foreach (var name in Names)
        {
            if (name == input) continue;
            if (Array.IndexOf(_keys[name], key) >= 0) found.Add(name);
        }
        return found;
    }

    // Gamepad ---------------------------------------------------------------------------------

    /// <summary>Scales the right stick's look speed.</summary>
    public float GamepadLookSensitivity { get; set; } = DefaultLookSensitivity;

    /// <summary>Stick deflection below which a stick reads 0; kept within 0..0.9.</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(float.IsNaN(value) ? DefaultDeadZone : value, 0f, 0.9f);
    }

    /// <summary>Pushing the look stick up looks down.</summary>
    public bool GamepadInvertY { get; set; }

    /// <summary>A stick axis with the dead zone cut out and the rest rescaled to 0..1.</summary>
    public float ApplyDeadZone(float v)
    {
        float dz = _deadZone;
        if (MathF.Abs(v) < dz) return 0f;
        return Math.Clamp((v - MathF.Sign(v) * dz) / (1f - dz), -1f, 1f);
    }

    // Capture ---------------------------------------------------------------------------------

    /// <summary>The settings screen waits for the next key or mouse button; the host reports it.</summary>
    public bool Capturing { get; private set; }

    public void BeginCapture()
    {
        Capturing = true;
        _captured = KeyCode.None;
    }

    public void CancelCapture() => Capturing = false;

    /// <summary>The host saw <paramref name="key"/> go down while capturing.</summary>
    public void ReportCaptured(KeyCode key)
    {
        if (!Capturing || key == KeyCode.None) return;
        Capturing = false;
        _captured = key;
    }

    /// <summary>The key reported since the capture began, once; None while there is none.</summary>
    public KeyCode TakeCaptured()
    {
        var k = _captured;
        _captured = KeyCode.None;
        return k;
    }
}
