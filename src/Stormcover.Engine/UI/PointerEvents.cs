using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels with the origin at the
/// bottom-left and y up, so a delta divided by a canvas's scale factor adds straight onto an
/// anchored position. One instance per pointer is reused from event to event.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse (the one pointer the desktop has).</summary>
    public int pointerId { get; internal set; } = -1;

    public Vector2 position { get; internal set; }

    /// <summary>Motion since the previous event this pointer delivered.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object under the pointer (the top-most hit), if any.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (down or click handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object being dragged, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>True when the top-most hit was a UI graphic rather than a scene object.</summary>
    public bool overUI { get; internal set; }

    /// <summary>A handler may mark the event used; the event system itself does not read it.</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}

public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Sent on release only when the pointer is still over the object that took the press.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Each pointer movement while dragging; <see cref="PointerEventData.delta"/> is the motion since the previous event.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// Finds scene objects under the pointer (models with colliders). The event system asks its
/// raycasters only where no UI graphic was hit, so the UI always stays on top.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>The object hit at a window position (pixels, origin top-left, y down), or null.</summary>
    GameObject? Raycast(Vector2 windowPosition);
}
