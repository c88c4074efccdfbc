using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// Maps mouse, keyboard and the first gamepad to the engine's named inputs, once per frame, through
/// the keys the player bound. A key pressed and released between two frames is not down when the
/// frame reads it, so the window's key-press queue is read too: such a tap still counts as one press.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    /// <summary>"Mouse X/Y" per pixel of motion, in the scale mouse-look code expects.</summary>
    private const float MouseAxisPerPixel = 0.1f;
    /// <summary>"Mouse X/Y" at full right-stick deflection, per frame at 60 fps.</summary>
    private const float StickLook = 2.2f;

    /// <summary>The named buttons read through the bindings, with the gamepad button (or trigger) that also presses each.</summary>
    private static readonly (string Button, GamepadButton Pad, GamepadAxis? Trigger)[] BoundButtons =
    [
        (InputNames.Fire1, GamepadButton.Unknown, GamepadAxis.RightTrigger),
        (InputNames.Aim, GamepadButton.Unknown, GamepadAxis.LeftTrigger),
        (InputNames.ThrowGrenade, GamepadButton.RightTrigger1, null),
        (InputNames.Crouch, GamepadButton.RightFaceRight, null),
        (InputNames.Reload, GamepadButton.RightFaceLeft, null),
        (InputNames.Pause, GamepadButton.MiddleRight, null),
        (InputNames.Knife, GamepadButton.RightFaceUp, null),
        (InputNames.Submit, GamepadButton.RightFaceDown, null),
    ];

    /// <summary>Menu steps and "back": fixed keys and pad buttons, beside whatever the player bound.</summary>
    private static readonly (string Button, KeyboardKey Key, GamepadButton Pad)[] MenuKeys =
    [
        (InputNames.MenuUp, KeyboardKey.Up, GamepadButton.LeftFaceUp),
        (InputNames.MenuDown, KeyboardKey.Down, GamepadButton.LeftFaceDown),
        (InputNames.MenuLeft, KeyboardKey.Left, GamepadButton.LeftFaceLeft),
        (InputNames.MenuRight, KeyboardKey.Right, GamepadButton.LeftFaceRight),
        // Esc is also the pause key; menus read it as "back", as they do the pad's B.
        (InputNames.Cancel, KeyboardKey.Escape, GamepadButton.RightFaceRight),
    ];

    private readonly IInputDevices _devices;
    private readonly (KeyboardKey Key, string Button)[] _letterKeys;
    private readonly List<KeyboardKey> _tapped = new();
    private readonly Func<KeyCode, bool> _isDown;
    private readonly Func<KeyCode, bool> _wasTapped;
    // Per Raylib mouse button (left, right, middle): down at the last frame, and clicked in full
    // between the last frame and this one.
    private readonly bool[] _mouseWasDown = new bool[3];
    private readonly bool[] _mouseTapped = new bool[3];

    public InputMapper(IReadOnlyList<(char Letter, string Button)> keyButtons) : this(keyButtons, new RaylibDevices()) { }

    public InputMapper(IReadOnlyList<(char Letter, string Button)> keyButtons, IInputDevices devices)
    {
        _devices = devices;
        // Raylib's letter keys are numbered by their capital letters.
        _letterKeys = [.. keyButtons.Select(k => ((KeyboardKey)char.ToUpperInvariant(k.Letter), k.Button))];
        _isDown = IsDown;
        _wasTapped = WasTapped;
    }

    public void Update(InputModel input, bool cursorLocked)
    {
        var d = _devices;
        d.BeginFrame();
        bool pad = d.GamepadAvailable;
        bool keyboardUsed = DrainPressedKeys();
        bool clicked = ReadMouseTaps();

        var keys = input.Bindings;
        if (keys.Capturing) BoundInput.Capture(keys);
        input.HasFocus = d.WindowFocused;
        foreach (var (button, padButton, trigger) in BoundButtons)
        {
            bool down = keys.IsHeld(button, _isDown)
                || (padButton != GamepadButton.Unknown && Button(pad, padButton))
                || (trigger is { } t && Trigger(pad, t));
            input.SetButton(button, down);
            // Pressed and let go before this frame: down for one frame all the same.
            if (!down && keys.IsHeld(button, _wasTapped)) input.TapButton(button);
        }
        foreach (var (button, key, padButton) in MenuKeys)
        {
            bool down = d.IsKeyDown(key) || Button(pad, padButton) || (button == InputNames.Cancel && keys.IsHeld(button, _isDown))
                || (button == InputNames.Cancel && Button(pad, GamepadButton.MiddleLeft));
            input.SetButton(button, down);
            if (!down && (_tapped.Contains(key) || (button == InputNames.Cancel && keys.IsHeld(button, _wasTapped)))) input.TapButton(button);
        }
        foreach (var (key, button) in _letterKeys)
        {
            bool down = d.IsKeyDown(key);
            input.SetButton(button, down);
            if (!down && _tapped.Contains(key)) input.TapButton(button);
        }

        float h = Axis(keys, InputBindings.MoveRight, InputBindings.MoveLeft);
        float v = Axis(keys, InputBindings.MoveUp, InputBindings.MoveDown);
        float lx = 0f, ly = 0f, rx = 0f, ry = 0f;
        if (pad)
        {
            lx = keys.ApplyDeadZone(d.GamepadAxis(GamepadAxis.LeftX));
            ly = keys.ApplyDeadZone(d.GamepadAxis(GamepadAxis.LeftY));
            rx = keys.ApplyDeadZone(d.GamepadAxis(GamepadAxis.RightX));
            ry = keys.ApplyDeadZone(d.GamepadAxis(GamepadAxis.RightY));
            // The d-pad steps through menus like the stick.
            h += PadAxis(GamepadButton.LeftFaceRight, GamepadButton.LeftFaceLeft);
            v += PadAxis(GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);
        }
        input.SetAxis(InputNames.Horizontal, Math.Clamp(h + lx, -1f, 1f));
        input.SetAxis(InputNames.Vertical, Math.Clamp(v - ly, -1f, 1f));

        float mx = 0f, my = 0f;
        var delta = d.MouseDelta;
        if (cursorLocked)
        {
            mx = delta.X * MouseAxisPerPixel;
            my = -delta.Y * MouseAxisPerPixel;
        }
        if (pad)
        {
            float look = StickLook * keys.GamepadLookSensitivity;
            mx += rx * look;
            my += keys.GamepadInvertY ? ry * look : -ry * look;
        }
        input.SetAxis(InputNames.MouseX, mx);
        input.SetAxis(InputNames.MouseY, my);

        // Window pixels, origin at the top-left corner.
        var mp = d.MousePosition;
        bool mouseDown = d.IsMouseButtonDown(MouseButton.Left) || d.IsMouseButtonDown(MouseButton.Right);
        input.PointerPosition = new Vector2(mp.X, mp.Y);
        input.PointerHeld = d.IsMouseButtonDown(MouseButton.Left);
        input.PointerTapped = _mouseTapped[(int)MouseButton.Left];
        input.ScrollDelta = d.MouseWheel;

        bool padUsed = pad && (lx != 0f || ly != 0f || rx != 0f || ry != 0f || AnyPadButton()
            || Trigger(pad, GamepadAxis.LeftTrigger) || Trigger(pad, GamepadAxis.RightTrigger));
        // A touch screen shows up as touch points with no mouse button behind them.
        bool touched = d.TouchPoints > 0 && !mouseDown;
        if (touched) input.LastDevice = InputDevice.Touch;
        else if (padUsed) input.LastDevice = InputDevice.Gamepad;
        else if (keyboardUsed || mouseDown || clicked || delta != Vector2.Zero || input.ScrollDelta != 0f || h != 0f || v != 0f)
            input.LastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>Empties the window's key-press queue into this frame's taps; true if it held anything.</summary>
    private bool DrainPressedKeys()
    {
        _tapped.Clear();
        // The queue is bounded by the window; the cap only guards against a device that never runs dry.
        for (int i = 0; i < 64; i++)
        {
            var k = _devices.NextPressedKey();
            if (k == KeyboardKey.Null) break;
            _tapped.Add(k);
        }
        return _tapped.Count > 0;
    }

    /// <summary>
    /// Marks each mouse button pressed and let go since the last frame: the window system counted a
    /// press, yet the button was up then and is up now. True if any was.
    /// </summary>
    private bool ReadMouseTaps()
    {
        bool any = false;
        for (int b = 0; b < _mouseTapped.Length; b++)
        {
            bool down = _devices.IsMouseButtonDown((MouseButton)b);
            _mouseTapped[b] = !down && !_mouseWasDown[b] && _devices.MouseButtonPresses((MouseButton)b) > 0;
            _mouseWasDown[b] = down;
            any |= _mouseTapped[b];
        }
        return any;
    }

    public void Dispose() => (_devices as IDisposable)?.Dispose();

    private bool IsDown(KeyCode k)
    {
        if (k == KeyCode.None) return false;
        return k.IsMouseButton() ? _devices.IsMouseButtonDown((MouseButton)k.MouseButtonIndex()) : _devices.IsKeyDown((KeyboardKey)(int)k);
    }

    private bool WasTapped(KeyCode k)
    {
        if (k == KeyCode.None) return false;
        if (!k.IsMouseButton()) return _tapped.Contains((KeyboardKey)(int)k);
        int b = k.MouseButtonIndex();
        return b < _mouseTapped.Length && _mouseTapped[b];
    }

    private float Axis(InputBindings keys, string positive, string negative)
        => (Held(keys, positive) ? 1f : 0f) - (Held(keys, negative) ? 1f : 0f);

    private bool Held(InputBindings keys, string input) => keys.IsHeld(input, _isDown) || keys.IsHeld(input, _wasTapped);

    private float PadAxis(GamepadButton positive, GamepadButton negative)
        => (_devices.IsGamepadButtonDown(positive) ? 1f : 0f) - (_devices.IsGamepadButtonDown(negative) ? 1f : 0f);

    private bool Button(bool pad, GamepadButton b) => pad && _devices.IsGamepadButtonDown(b);

    private bool AnyPadButton()
    {
        foreach (var b in PadButtons)
            if (_devices.IsGamepadButtonDown(b)) return true;
        return false;
    }

    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.RightTrigger1, GamepadButton.LeftTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    // Triggers rest at -1 and read +1 when fully pressed.
    private bool Trigger(bool pad, GamepadAxis axis) => pad && _devices.GamepadAxis(axis) > 0.2f;
}
