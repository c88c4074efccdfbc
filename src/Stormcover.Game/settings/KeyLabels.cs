/*
 * Turns key codes and input names into the short upper-case text that BindingsPage shows in its
 * slots and conflict line. Both lookups are pure switches with a fallback to the upper-cased name,
 * so a new key or input still gets a label. Saved bindings use the enum names, so rewording a
 * label leaves them readable.
 */
using Stormcover.Engine;

namespace Stormcover.Game.settings;

/// <summary>What the settings screen calls keys, mouse buttons and inputs.</summary>
public static class KeyLabels
{
    /// <summary>
    /// Digits are labelled by their distance from the range's zero key, so Alpha7 gives "7" and
    /// Keypad7 "PAD 7"; this needs each range to stay consecutive in KeyCode.
    /// </summary>
    public static string Of(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        KeyCode.MouseLeft => "MOUSE 1",
        KeyCode.MouseRight => "MOUSE 2",
        KeyCode.MouseMiddle => "MOUSE 3",
        KeyCode.MouseBack => "MOUSE 4",
        KeyCode.MouseForward => "MOUSE 5",
        KeyCode.LeftControl => "L-CTRL",
        KeyCode.RightControl => "R-CTRL",
        KeyCode.LeftShift => "L-SHIFT",
        KeyCode.RightShift => "R-SHIFT",
        KeyCode.LeftAlt => "L-ALT",
        KeyCode.RightAlt => "R-ALT",
        KeyCode.Escape => "ESC",
        KeyCode.KeypadEnter => "PAD ENTER",
        KeyCode.Backspace => "BACKSPACE",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "PAD " + (int)(k - KeyCode.Keypad0),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Matching is case-sensitive.
    /// </summary>
    public static string InputLabel(string input) => input switch
    {
        InputNames.Fire1 => "FIRE",
        InputNames.Aim => "AIM",
        InputNames.ThrowGrenade => "GRENADE",
        InputNames.Crouch => "CROUCH",
        InputNames.Reload => "RELOAD",
        InputNames.Knife => "KNIFE",
        InputNames.Pause => "PAUSE",
        InputNames.Submit => "CONFIRM",
        InputNames.Cancel => "BACK",
        InputBindings.MoveUp => "MENU UP",
        InputBindings.MoveDown => "MENU DOWN",
        InputBindings.MoveLeft => "MENU LEFT",
        InputBindings.MoveRight => "MENU RIGHT",
        _ => input.ToUpperInvariant(),
    };
}
