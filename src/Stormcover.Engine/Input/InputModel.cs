using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Named buttons and axes. The host (window, bot or test) writes raw state between frames and the
/// on-screen controls press virtual buttons; the engine samples everything once at the frame start,
/// so "down" and "up" are true for exactly one frame.
/// </summary>
public sealed partial class InputModel
{
    private sealed class Button
    {
        public bool hostHeld;
        public int virtualHolds;
        public bool held;
        public bool wasHeld;
        public bool pulse; // pressed and released between two frames still counts once
    }

    private sealed class Axis
    {
        public float host;
        public float virtualValue;
        public float value;
    }

    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);

    /// <summary>The keys and buttons the host reads for each named input.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Whether the window has the keyboard focus; the host sets it each frame.</summary>
    public bool HasFocus { get; set; } = true;

    private Button B(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new Button();
        return b;
    }

    private Axis A(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new Axis();
        return a;
    }

    // Writers -----------------------------------------------------------------------------

    /// <summary>The host's own state of a button (keyboard, mouse, gamepad, bot, test).</summary>
    public void SetButton(string name, bool held)
    {
        var b = B(name);
        if (held && !b.hostHeld) b.pulse = true;
        b.hostHeld = held;
    }

    /// <summary>
    /// The host saw the button pressed and released since the last frame (a key tapped faster
    /// than a frame): the next frame reads it down, and the one after up, as one press.
    /// </summary>
    public void TapButton(string name) => B(name).pulse = true;

    /// <summary>An on-screen control starts holding a button; pair with <see cref="ReleaseVirtual"/>.</summary>
    public void PressVirtual(string name)
    {
        var b = B(name);
        b.virtualHolds++;
        b.pulse = true;
    }

    public void ReleaseVirtual(string name)
    {
        var b = B(name);
        if (b.virtualHolds > 0) b.virtualHolds--;
    }

    public void SetAxis(string name, float value) => A(name).host = value;

    /// <summary>An on-screen stick's contribution to an axis; added to the host's value.</summary>
    public void SetVirtualAxis(string name, float value) => A(name).virtualValue = value;

    /// <summary>The kind of device the player used last; the host sets it when input arrives.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>
    /// While true the game reads every button as released and every axis as 0 (a full-screen ad
    /// covers it); the pointer still reaches the UI on top.
    /// </summary>
    public bool GameInputBlocked { get; set; }

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>The pointer was pressed and let go between the last frame and this one: a click all the same.</summary>
    public bool PointerTapped { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>Clears every held button and axis (a new scene or a lost window focus).</summary>
    public void ReleaseAll()
    {
        Tap?.Released(this);
        foreach (var b in _buttons.Values) { b.hostHeld = false; b.virtualHolds = 0; b.pulse = false; }
        foreach (var a in _axes.Values) { a.host = 0; a.virtualValue = 0; }
    }

    // Frame --------------------------------------------------------------------------------

    internal void Sample()
    {
        Tap?.BeforeSample(this);
        foreach (var b in _buttons.Values)
        {
            b.wasHeld = b.held;
            b.held = !GameInputBlocked && (b.hostHeld || b.virtualHolds > 0 || b.pulse);
            b.pulse = false;
        }
        foreach (var a in _axes.Values) a.value = GameInputBlocked ? 0f : Math.Clamp(a.host + a.virtualValue, -1000f, 1000f);
    }

    // Readers ------------------------------------------------------------------------------

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.held;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.held && !b.wasHeld;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.held && b.wasHeld;

    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.value : 0f;
}

/// <summary>Where the player's input comes from.</summary>
public enum InputDevice
{
    /// <summary>Nothing seen yet (a bot or a test writes the inputs).</summary>
    None,
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>The current engine's input.</summary>
public static class Input
{
    private static InputModel M => GameEngine.Current.Input;

    public static bool GetButton(string name) => M.GetButton(name);
    public static bool GetButtonDown(string name) => M.GetButtonDown(name);
    public static bool GetButtonUp(string name) => M.GetButtonUp(name);
    public static float GetAxis(string name) => M.GetAxis(name);
    public static float GetAxisRaw(string name) => M.GetAxis(name);
    public static Vector2 mousePosition => M.PointerPosition;
    public static bool pointerHeld => M.PointerHeld;
    public static float scrollDelta => M.ScrollDelta;
}

/// <summary>The names of the inputs that the host maps and the game reads.</summary>
public static class InputNames
{
    public const string Fire1 = "Fire1";
    public const string Aim = "Aim";
    public const string ThrowGrenade = "ThrowGrenade";
    public const string Crouch = "Crouch";
    public const string Reload = "Reload";
    public const string Pause = "Pause";
    public const string Knife = "Knife";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    // Menu focus moves: arrow keys and the d-pad, as buttons so a quick tap counts once.
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";
}
