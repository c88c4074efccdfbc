using Stormcover.Engine;
using Stormcover.Kits.touch;

namespace Stormcover.Kits.character;

/// <summary>
/// On the main camera: while enabled the cursor is locked and hidden so the mouse looks around;
/// disabling it (pause) gives the cursor back for the menus.
/// </summary>
public class MouseLock : Component
{
    protected override void OnEnable() => TouchCursor.Lock();

    protected override void OnDisable()
    {
        if (GameEngine.CurrentOrNull is not null) TouchCursor.Release();
    }
}
