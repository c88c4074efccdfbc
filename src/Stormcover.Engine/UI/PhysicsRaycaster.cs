using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// Put on a camera: lets the pointer reach scene objects with colliders through that camera, so a
/// model can be pressed and dragged like a widget. The UI stays on top: the event system asks it
/// only where no UI graphic was hit.
/// </summary>
public sealed class PhysicsRaycaster : Component, IPointerRaycaster
{
    /// <summary>Layers the pointer can hit.</summary>
    public int eventMask { get; set; } = Physics.AllLayers;

    public float maxDistance { get; set; } = 100f;

    protected override void OnEnable() => EventSystem.For(gameObject.engine).AddRaycaster(this);

    protected override void OnDisable() => gameObject.engine.GetSystem<EventSystem>()?.RemoveRaycaster(this);

    public GameObject? Raycast(Vector2 windowPosition)
    {
        var cam = GetComponent<Camera>();
        if (cam is null || !cam.isActiveAndEnabled) return null;
        var (origin, direction) = cam.ScreenPointToRay(windowPosition);
        return Physics.Raycast(origin, direction, out var hit, maxDistance, eventMask) ? hit.gameObject : null;
    }
}
