using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.touch;

/// <summary>
/// The look stick: dragging on it turns the view by feeding "Mouse X" and "Mouse Y". A drag moves
/// the view by its motion; holding the knob off centre keeps turning slowly.
/// </summary>
public class TouchJoystick : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string horizontalAxis = InputNames.MouseX;
    public string verticalAxis = InputNames.MouseY;

    /// <summary>Axis units per reference pixel of drag motion.</summary>
    public float dragSensitivity = 0.12f;

    /// <summary>Axis units per second at full deflection.</summary>
    public float holdRate = 20f;

    /// <summary>Knob travel in reference pixels.</summary>
    public float radius = 70f;

    /// <summary>The knob image, moved with the drag.</summary>
    public RectTransform? knob;

    private Vector2 _knob;
    private Vector2 _dragThisFrame;
    private bool _held;

    /// <summary>Knob offset from the centre, -1..1 on each axis.</summary>
    public Vector2 deflection => radius > 0f ? _knob / radius : Vector2.Zero;

    public bool isHeld => _held;

    public void OnPointerDown(PointerEventData eventData) => BeginDrag();

    public void OnPointerUp(PointerEventData eventData) => EndDrag();

    public void OnBeginDrag(PointerEventData eventData) => _held = true;

    public void OnDrag(PointerEventData eventData)
    {
        var canvas = Canvas.RootOf(transform);
        float scale = canvas is null ? 1f : MathF.Max(1e-3f, canvas.scaleFactor);
        Drag(eventData.delta / scale);
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    public void BeginDrag()
    {
        _held = true;
        _knob = Vector2.Zero;
    }

    /// <summary>Pointer motion since the previous drag event, in reference pixels (y up).</summary>
    public void Drag(Vector2 delta)
    {
        _dragThisFrame += delta;
        _knob += delta;
        if (_knob.Length() > radius) _knob = Vector2.Normalize(_knob) * radius;
    }

    public void EndDrag()
    {
        _held = false;
        _knob = Vector2.Zero;
    }

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        var d = _dragThisFrame * dragSensitivity;
        if (_held) d += deflection * (holdRate * Time.unscaledDeltaTime);
        input.SetVirtualAxis(horizontalAxis, d.X);
        input.SetVirtualAxis(verticalAxis, d.Y);
        _dragThisFrame = Vector2.Zero;
        if (knob.IsAlive()) knob.anchoredPosition = _knob;
    }

    protected override void OnDisable()
    {
        _held = false;
        _knob = Vector2.Zero;
        _dragThisFrame = Vector2.Zero;
        var e = GameEngine.CurrentOrNull;
        e?.Input.SetVirtualAxis(horizontalAxis, 0f);
        e?.Input.SetVirtualAxis(verticalAxis, 0f);
    }
}
