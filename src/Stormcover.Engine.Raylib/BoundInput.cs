using Raylib_cs;
using Stormcover.Engine;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib;

/// <summary>Reads the keys and mouse buttons the player bound, and hands a new binding to the settings screen.</summary>
internal static class BoundInput
{
    private static readonly Func<KeyCode, bool> IsDown = Down;

    public static bool Held(InputBindings bindings, string input) => bindings.IsHeld(input, IsDown);

    public static float Axis(InputBindings bindings, string positive, string negative)
        => (Held(bindings, positive) ? 1f : 0f) - (Held(bindings, negative) ? 1f : 0f);

    public static bool Down(KeyCode k)
    {
        if (k == KeyCode.None) return false;
        return k.IsMouseButton() ? RL.IsMouseButtonDown((MouseButton)k.MouseButtonIndex()) : RL.IsKeyDown((KeyboardKey)(int)k);
    }

    /// <summary>While the settings screen waits for a key, the first key or button that went down this frame.</summary>
    public static void Capture(InputBindings bindings)
    {
        if (!bindings.Capturing) return;
        // Scanned rather than taken from the key queue, which other readers drain.
        foreach (var k in KeyCodes.All)
        {
            bool pressed = k.IsMouseButton() ? RL.IsMouseButtonPressed((MouseButton)k.MouseButtonIndex()) : RL.IsKeyPressed((KeyboardKey)(int)k);
            if (!pressed) continue;
            // Esc gives up the wait (and the pause key keeps its binding).
            if (k == KeyCode.Escape) bindings.CancelCapture();
            else bindings.ReportCaptured(k);
            return;
        }
    }
}
