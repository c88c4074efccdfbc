using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.progress;

/// <summary>The on-screen grenade button: pressing takes a grenade, letting go throws it.</summary>
public sealed class GrenadeButtonRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public ControllButton? button;

    public void OnPointerDown(PointerEventData eventData) => button?.TakeGrenade();

    public void OnPointerUp(PointerEventData eventData) => button?.ThrowGrenade();
}
