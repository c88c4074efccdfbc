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

    /// <summary>
    /// Presses of the button since the last frame as the window system counted them, for the game
    /// window; 0 where it cannot tell. Read once per frame, after <see cref="BeginFrame"/>.
    /// </summary>
    int MouseButtonPresses(MouseButton button) => 0;

    /// <summary>Collects what came in since the last frame; called first in each frame's read.</summary>
    void BeginFrame() { }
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
internal sealed class RaylibDevices : IInputDevices, IDisposable
{
    private readonly X11ButtonPresses? _presses = X11ButtonPresses.TryOpen();
    private bool _forGame;

    public void BeginFrame()
    {
        if (_presses is null) return;
        _presses.Drain();
        // Raw presses come from anywhere on the display: only those made while the game window
        // has the focus and the pointer (or holds it locked) are the player's.
        var p = RL.GetMousePosition();
        _forGame = RL.IsWindowFocused() && (RL.IsCursorHidden() || (p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight()));
    }

    public int MouseButtonPresses(MouseButton button) => _presses is not null && _forGame ? _presses.Presses((int)button) : 0;

    public void Dispose() => _presses?.Dispose();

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
