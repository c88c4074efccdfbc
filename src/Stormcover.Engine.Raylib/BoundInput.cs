using Raylib_cs;
using Stormcover.Engine;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib;

/// <summary>Hands the settings screen the key or mouse button the player presses for a new binding.</summary>
internal static class BoundInput
{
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
