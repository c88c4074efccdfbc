using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.touch;

/// <summary>
/// The look stick: dragging on it turns the view by feeding "Mouse X" and "Mouse Y". A drag moves
/// the view by its motion; holding the knob off centre keeps turning.
/// </summary>
public class TouchJoystick : Component
{
    public string horizontalAxis = InputNames.MouseX;
    public string verticalAxis = InputNames.MouseY;

    /// <summary>Axis units per pixel of drag motion.</summary>
    public float dragSensitivity = 0.12f;

    /// <summary>Axis units per second at full deflection.</summary>
    public float holdRate = 90f;

    /// <summary>Knob travel in pixels (reference resolution).</summary>
    public float radius = 70f;

    private Vector2 _knob;
    private Vector2 _dragThisFrame;
    private bool _held;

    /// <summary>Knob offset from the centre, -1..1 on each axis.</summary>
    public Vector2 deflection => radius > 0f ? _knob / radius : Vector2.Zero;

    public bool isHeld => _held;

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
        if (_held) d += deflection * (holdRate * Time.unscaledDeltaTime) * 0.25f;
        input.SetVirtualAxis(horizontalAxis, d.X);
        input.SetVirtualAxis(verticalAxis, d.Y);
        _dragThisFrame = Vector2.Zero;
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
