using Stormcover.Engine;

namespace Stormcover.Kits.touch;

/// <summary>The touch kit's cursor: locked and hidden in play, free and visible in menus.</summary>
public static class TouchCursor
{
    /// <summary>Whether the kit holds the cursor locked now.</summary>
    public static bool isLocked => GameEngine.CurrentOrNull?.CursorLock == CursorLockMode.Locked;

    public static void Lock()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    public static void Release()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
