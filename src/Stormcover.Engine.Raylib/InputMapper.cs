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
    private const float StickDeadZone = 0.18f;

    public void Update(InputModel input, bool cursorLocked)
    {
        bool pad = RL.IsGamepadAvailable(0);

        input.SetButton(InputNames.Fire1, RL.IsMouseButtonDown(MouseButton.Left) || Trigger(pad, GamepadAxis.RightTrigger)
            || RL.IsKeyDown(KeyboardKey.LeftControl));
        input.SetButton(InputNames.Aim, RL.IsMouseButtonDown(MouseButton.Right) || Trigger(pad, GamepadAxis.LeftTrigger));
        input.SetButton(InputNames.ThrowGrenade, RL.IsKeyDown(KeyboardKey.G) || Button(pad, GamepadButton.RightTrigger1));
        input.SetButton(InputNames.Crouch, RL.IsKeyDown(KeyboardKey.C) || Button(pad, GamepadButton.RightFaceRight));
        input.SetButton(InputNames.Reload, RL.IsKeyDown(KeyboardKey.R) || Button(pad, GamepadButton.RightFaceLeft));
        input.SetButton(InputNames.Pause, RL.IsKeyDown(KeyboardKey.Escape) || Button(pad, GamepadButton.MiddleRight));
        input.SetButton(InputNames.Knife, RL.IsKeyDown(KeyboardKey.F) || Button(pad, GamepadButton.RightFaceUp));
        input.SetButton(InputNames.Submit, RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter) || Button(pad, GamepadButton.RightFaceDown));
        // Esc is also the pause key; menus read it as "back", as they do the pad's B.
        input.SetButton(InputNames.Cancel, RL.IsKeyDown(KeyboardKey.Backspace) || RL.IsKeyDown(KeyboardKey.Escape)
            || Button(pad, GamepadButton.MiddleLeft) || Button(pad, GamepadButton.RightFaceRight));
        input.SetButton(InputNames.MenuUp, RL.IsKeyDown(KeyboardKey.Up) || Button(pad, GamepadButton.LeftFaceUp));
        input.SetButton(InputNames.MenuDown, RL.IsKeyDown(KeyboardKey.Down) || Button(pad, GamepadButton.LeftFaceDown));
        input.SetButton(InputNames.MenuLeft, RL.IsKeyDown(KeyboardKey.Left) || Button(pad, GamepadButton.LeftFaceLeft));
        input.SetButton(InputNames.MenuRight, RL.IsKeyDown(KeyboardKey.Right) || Button(pad, GamepadButton.LeftFaceRight));
        // Raylib's letter keys are numbered by their capital letters.
        foreach (var (letter, button) in keyButtons)
            input.SetButton(button, RL.IsKeyDown((KeyboardKey)char.ToUpperInvariant(letter)));

        float h = Key(KeyboardKey.D, KeyboardKey.Right) - Key(KeyboardKey.A, KeyboardKey.Left);
        float v = Key(KeyboardKey.W, KeyboardKey.Up) - Key(KeyboardKey.S, KeyboardKey.Down);
        if (pad)
        {
            h += Stick(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            v -= Stick(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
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
            mx += Stick(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX)) * StickLook;
            my -= Stick(RL.GetGamepadAxisMovement(0, GamepadAxis.RightY)) * StickLook;
        }
        input.SetAxis(InputNames.MouseX, mx);
        input.SetAxis(InputNames.MouseY, my);

        // Window pixels, origin at the top-left corner.
        var mp = RL.GetMousePosition();
        input.PointerPosition = new Vector2(mp.X, mp.Y);
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.ScrollDelta = RL.GetMouseWheelMove();
    }

    private static float Key(KeyboardKey a, KeyboardKey b) => RL.IsKeyDown(a) || RL.IsKeyDown(b) ? 1f : 0f;

    private static bool Button(bool pad, GamepadButton b) => pad && RL.IsGamepadButtonDown(0, b);

    // Triggers rest at -1 and read +1 when fully pressed.
    private static bool Trigger(bool pad, GamepadAxis axis) => pad && RL.GetGamepadAxisMovement(0, axis) > 0.2f;

    private static float Stick(float v) => MathF.Abs(v) < StickDeadZone ? 0f : (v - MathF.Sign(v) * StickDeadZone) / (1f - StickDeadZone);
}
