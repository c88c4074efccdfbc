using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib;

/// <summary>What the input mapper reads of the devices once per frame; tests hand it a fake.</summary>
internal interface IInputDevices
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, from the window's queue; Null when it is empty.</summary>
    KeyboardKey NextPressedKey();

    bool IsMouseButtonDown(MouseButton button);
    Vector2 MouseDelta { get; }
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    int TouchPoints { get; }

    bool GamepadAvailable { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    float GamepadAxis(GamepadAxis axis);

    bool WindowFocused { get; }
}

/// <summary>The real devices, through Raylib.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);

    public KeyboardKey NextPressedKey() => (KeyboardKey)RL.GetKeyPressed();

    public bool IsMouseButtonDown(MouseButton button) => RL.IsMouseButtonDown(button);
    public Vector2 MouseDelta => RL.GetMouseDelta();
    public Vector2 MousePosition => RL.GetMousePosition();
    public float MouseWheel => RL.GetMouseWheelMove();
    public int TouchPoints => RL.GetTouchPointCount();

    public bool GamepadAvailable => RL.IsGamepadAvailable(0);
    public bool IsGamepadButtonDown(GamepadButton button) => RL.IsGamepadButtonDown(0, button);
    public float GamepadAxis(GamepadAxis axis) => RL.GetGamepadAxisMovement(0, axis);
    public bool WindowFocused => RL.IsWindowFocused();
}
