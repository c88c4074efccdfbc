using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.scene;

/// <summary>A model the player turns by dragging it; it keeps the turn. Needs a collider so the pointer finds it.</summary>
public sealed class RotateModel : Component, IDragHandler
{
    /// <summary>Degrees per unit of horizontal pointer movement.</summary>
    public float rotationSpeed = 10f;

    public void OnDrag(PointerEventData eventData) => PointerTurn.About(transform, eventData.delta.X, rotationSpeed);
}
