namespace Stormcover.Kits.touch;

/// <summary>How the player wants the on-screen controls: follow the input in use, or always one way.</summary>
public enum TouchControlsMode
{
    /// <summary>Shown while the player touches the screen, hidden while mouse, keyboard or a gamepad is used.</summary>
    Automatic,
    Shown,
    Hidden,
}

/// <summary>
/// Whether the on-screen controls are visible. The settings screen sets <see cref="mode"/> from
/// the player's choice; in <see cref="TouchControlsMode.Automatic"/> the controls follow the last
/// input used (a touch brings them back, a key, mouse button or gamepad hides them). Every touch
/// canvas listens to <see cref="changed"/> through its <see cref="TouchControlsShowHide"/>.
/// Process-wide like the player's settings; <see cref="Reset"/> puts it back as at launch.
/// </summary>
public static class TouchControlsVisibility
{
    private static TouchControlsMode _mode = TouchControlsMode.Automatic;
    private static bool _touchInUse;

    /// <summary>Raised with the new visibility each time it changes.</summary>
    public static event Action<bool>? changed;

    public static TouchControlsMode mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            bool before = visible;
            _mode = value;
            Raise(before);
        }
    }

    /// <summary>Whether the last input came from a touch screen.</summary>
    public static bool touchInUse => _touchInUse;

    /// <summary>Whether the on-screen controls are to be drawn and take touches now.</summary>
    public static bool visible => _mode switch
    {
        TouchControlsMode.Shown => true,
        TouchControlsMode.Hidden => false,
        _ => _touchInUse,
    };

    /// <summary>The player touched the screen.</summary>
    public static void NoteTouch() => SetTouchInUse(true);

    /// <summary>The player used a key, a mouse button or a gamepad.</summary>
    public static void NoteDesktopInput() => SetTouchInUse(false);

    /// <summary>Back to the start: automatic, no touch seen, no listeners.</summary>
    public static void Reset()
    {
        _mode = TouchControlsMode.Automatic;
        _touchInUse = false;
        changed = null;
    }

    private static void SetTouchInUse(bool touch)
    {
        if (_touchInUse == touch) return;
        bool before = visible;
        _touchInUse = touch;
        Raise(before);
    }

    private static void Raise(bool before)
    {
        bool now = visible;
        if (now != before) changed?.Invoke(now);
    }
}
