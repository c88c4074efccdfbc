namespace Stormcover.Engine;

/// <summary>
/// A key or a mouse button a named input can be bound to. Keys carry the numbers desktop keyboards
/// are usually reported with (letters and digits as their capital characters), so a host maps them
/// straight across; mouse buttons come after every key.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 330,
    KeypadDivide = 331,
    KeypadMultiply = 332,
    KeypadMinus = 333,
    KeypadPlus = 334,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,

    MouseLeft = 1000,
    MouseRight = 1001,
    MouseMiddle = 1002,
    MouseBack = 1003,
    MouseForward = 1004,
}

public static class KeyCodes
{
    /// <summary>True for the mouse buttons.</summary>
    public static bool IsMouseButton(this KeyCode k) => k >= KeyCode.MouseLeft;

    /// <summary>The mouse button's number, 0 for the left one; -1 for a key.</summary>
    public static int MouseButtonIndex(this KeyCode k) => k.IsMouseButton() ? k - KeyCode.MouseLeft : -1;

    /// <summary>Every named value but <see cref="KeyCode.None"/>, in numeric order (a host scans them for a press).</summary>
    public static IReadOnlyList<KeyCode> All { get; } = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().Order().ToArray();
}
