using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib;

/// <summary>Maps mouse, keyboard and the first gamepad to the engine's named inputs, once per frame.</summary>
internal sealed class InputMapper(IReadOnlyList<(char Letter, string Button)> keyButtons)
{
    /// <summary>"Mouse X/Y" per pixel of motion, in the scale mouse-look code expects.</summary>
    private const float MouseAxisPerPixel = 0.1f;
    /// <summary>"Mouse X/Y" at full right-stick deflection, per frame at 60 fps.</summary>
    private const float StickLook = 2.2f;

    public void Update(InputModel input, bool cursorLocked)
    {
        bool pad = RL.IsGamepadAvailable(0);

        var keys = input.Bindings;
        BoundInput.Capture(keys);
        input.HasFocus = RL.IsWindowFocused();
        input.SetButton(InputNames.Fire1, BoundInput.Held(keys, InputNames.Fire1) || Trigger(pad, GamepadAxis.RightTrigger));
        input.SetButton(InputNames.Aim, BoundInput.Held(keys, InputNames.Aim) || Trigger(pad, GamepadAxis.LeftTrigger));
        input.SetButton(InputNames.ThrowGrenade, BoundInput.Held(keys, InputNames.ThrowGrenade) || Button(pad, GamepadButton.RightTrigger1));
        input.SetButton(InputNames.Crouch, BoundInput.Held(keys, InputNames.Crouch) || Button(pad, GamepadButton.RightFaceRight));
        input.SetButton(InputNames.Reload, BoundInput.Held(keys, InputNames.Reload) || Button(pad, GamepadButton.RightFaceLeft));
        input.SetButton(InputNames.Pause, BoundInput.Held(keys, InputNames.Pause) || Button(pad, GamepadButton.MiddleRight));
        input.SetButton(InputNames.Knife, BoundInput.Held(keys, InputNames.Knife) || Button(pad, GamepadButton.RightFaceUp));
        input.SetButton(InputNames.Submit, BoundInput.Held(keys, InputNames.Submit) || Button(pad, GamepadButton.RightFaceDown));
        input.SetButton(InputNames.Cancel, BoundInput.Held(keys, InputNames.Cancel) || Button(pad, GamepadButton.MiddleLeft));
        // Raylib's letter keys are numbered by their capital letters.
        foreach (var (letter, button) in keyButtons)
            input.SetButton(button, RL.IsKeyDown((KeyboardKey)char.ToUpperInvariant(letter)));

        float h = BoundInput.Axis(keys, InputBindings.MoveRight, InputBindings.MoveLeft);
        float v = BoundInput.Axis(keys, InputBindings.MoveUp, InputBindings.MoveDown);
        if (pad)
        {
            h += keys.ApplyDeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) + PadAxis(GamepadButton.LeftFaceRight, GamepadButton.LeftFaceLeft);
            v -= keys.ApplyDeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) - PadAxis(GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown);
        }
        input.SetAxis(InputNames.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(InputNames.Vertical, Math.Clamp(v, -1f, 1f));

        float mx = 0f, my = 0f;
        if (cursorLocked)
        {
            var d = RL.GetMouseDelta();
            mx = d.X * MouseAxisPerPixel;
            my = -d.Y * MouseAxisPerPixel;
        }
        if (pad)
        {
            float look = StickLook * keys.GamepadLookSensitivity;
            float up = keys.ApplyDeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.RightY)) * look;
            mx += keys.ApplyDeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX)) * look;
            my += keys.GamepadInvertY ? up : -up;
        }
        input.SetAxis(InputNames.MouseX, mx);
        input.SetAxis(InputNames.MouseY, my);

        // Window pixels, origin at the top-left corner.
        var mp = RL.GetMousePosition();
        input.PointerPosition = new Vector2(mp.X, mp.Y);
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.ScrollDelta = RL.GetMouseWheelMove();
    }

    // The d-pad steps through menus like the stick.
    private static float PadAxis(GamepadButton positive, GamepadButton negative)
        => (RL.IsGamepadButtonDown(0, positive) ? 1f : 0f) - (RL.IsGamepadButtonDown(0, negative) ? 1f : 0f);

    private static bool Button(bool pad, GamepadButton b) => pad && RL.IsGamepadButtonDown(0, b);

    // Triggers rest at -1 and read +1 when fully pressed.
    private static bool Trigger(bool pad, GamepadAxis axis) => pad && RL.GetGamepadAxisMovement(0, axis) > 0.2f;
}
