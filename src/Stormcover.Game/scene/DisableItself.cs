using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>Switches its own object off when an animation event or a button asks.</summary>
public sealed class DisableItself : Component
{
    public void DisableObject() => gameObject.SetActive(false);
}
