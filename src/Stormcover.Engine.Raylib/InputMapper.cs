using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// Maps mouse, keyboard and the first gamepad to the engine's named inputs, once per frame. A key
/// pressed and released between two frames is not down when the frame reads it, so the window's
/// key-press queue is read too: such a tap still counts as one press.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>"Mouse X/Y" per pixel of motion, in the scale mouse-look code expects.</summary>
    private const float MouseAxisPerPixel = 0.1f;
    /// <summary>"Mouse X/Y" at full right-stick deflection, per frame at 60 fps.</summary>
    private const float StickLook = 2.2f;
    private const float StickDeadZone = 0.18f;

    /// <summary>The keys of each named button.</summary>
    private static readonly (string Button, KeyboardKey[] Keys)[] StandardKeys =
    [
        (InputNames.Fire1, [KeyboardKey.LeftControl]),
        (InputNames.ThrowGrenade, [KeyboardKey.G]),
        (InputNames.Crouch, [KeyboardKey.C]),
        (InputNames.Reload, [KeyboardKey.R]),
        (InputNames.Pause, [KeyboardKey.Escape]),
        (InputNames.Knife, [KeyboardKey.F]),
        (InputNames.Submit, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (InputNames.Cancel, [KeyboardKey.Backspace]),
    ];

    private readonly IInputDevices _devices;
    private readonly (string Button, KeyboardKey[] Keys)[] _keys;
    private readonly List<KeyboardKey> _tapped = new();

    public InputMapper(IReadOnlyList<(char Letter, string Button)> keyButtons) : this(keyButtons, new RaylibDevices()) { }

    public InputMapper(IReadOnlyList<(char Letter, string Button)> keyButtons, IInputDevices devices)
    {
        _devices = devices;
        // Raylib's letter keys are numbered by their capital letters.
        _keys = [.. StandardKeys, .. keyButtons.Select(k => (k.Button, new[] { (KeyboardKey)char.ToUpperInvariant(k.Letter) }))];
    }

    public void Update(InputModel input, bool cursorLocked)
    {
        var d = _devices;
        bool pad = d.GamepadAvailable;
        bool keyboardUsed = DrainPressedKeys();

        foreach (var (button, keys) in _keys)
        {
            bool down = false;
            foreach (var k in keys) down |= d.IsKeyDown(k);
            down |= button switch
            {
                InputNames.Fire1 => d.IsMouseButtonDown(MouseButton.Left) || Trigger(pad, GamepadAxis.RightTrigger),
                InputNames.ThrowGrenade => Button(pad, GamepadButton.RightTrigger1),
                InputNames.Crouch => Button(pad, GamepadButton.RightFaceRight),
                InputNames.Reload => Button(pad, GamepadButton.RightFaceLeft),
                InputNames.Pause => Button(pad, GamepadButton.MiddleRight),
                InputNames.Knife => Button(pad, GamepadButton.RightFaceUp),
                InputNames.Submit => Button(pad, GamepadButton.RightFaceDown),
                InputNames.Cancel => Button(pad, GamepadButton.MiddleLeft),
                _ => false,
            };
            input.SetButton(button, down);
            // Pressed and let go before this frame: down for one frame all the same.
            if (!down && Tapped(keys)) input.TapButton(button);
        }
        input.SetButton(InputNames.Aim, d.IsMouseButtonDown(MouseButton.Right) || Trigger(pad, GamepadAxis.LeftTrigger));

        float h = Key(KeyboardKey.D, KeyboardKey.Right) - Key(KeyboardKey.A, KeyboardKey.Left);
        float v = Key(KeyboardKey.W, KeyboardKey.Up) - Key(KeyboardKey.S, KeyboardKey.Down);
        float lx = 0f, ly = 0f, rx = 0f, ry = 0f;
        if (pad)
        {
            lx = Stick(d.GamepadAxis(GamepadAxis.LeftX));
            ly = Stick(d.GamepadAxis(GamepadAxis.LeftY));
            rx = Stick(d.GamepadAxis(GamepadAxis.RightX));
            ry = Stick(d.GamepadAxis(GamepadAxis.RightY));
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
        mx += rx * StickLook;
        my -= ry * StickLook;
        input.SetAxis(InputNames.MouseX, mx);
        input.SetAxis(InputNames.MouseY, my);

        // Window pixels, origin at the top-left corner.
        var mp = d.MousePosition;
        bool mouseDown = d.IsMouseButtonDown(MouseButton.Left) || d.IsMouseButtonDown(MouseButton.Right);
        input.PointerPosition = new Vector2(mp.X, mp.Y);
        input.PointerHeld = d.IsMouseButtonDown(MouseButton.Left);
        input.ScrollDelta = d.MouseWheel;

        bool padUsed = pad && (lx != 0f || ly != 0f || rx != 0f || ry != 0f || AnyPadButton()
            || Trigger(pad, GamepadAxis.LeftTrigger) || Trigger(pad, GamepadAxis.RightTrigger));
        // A touch screen shows up as touch points with no mouse button behind them.
        bool touched = d.TouchPoints > 0 && !mouseDown;
        if (touched) input.LastDevice = InputDevice.Touch;
        else if (padUsed) input.LastDevice = InputDevice.Gamepad;
        else if (keyboardUsed || mouseDown || delta != Vector2.Zero || input.ScrollDelta != 0f || h != 0f || v != 0f)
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

    private bool Tapped(KeyboardKey[] keys)
    {
        foreach (var k in keys)
            if (_tapped.Contains(k)) return true;
        return false;
    }

    private float Key(KeyboardKey a, KeyboardKey b) => _devices.IsKeyDown(a) || _devices.IsKeyDown(b) || Tapped([a, b]) ? 1f : 0f;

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

    private static float Stick(float v) => MathF.Abs(v) < StickDeadZone ? 0f : (v - MathF.Sign(v) * StickDeadZone) / (1f - StickDeadZone);
}
