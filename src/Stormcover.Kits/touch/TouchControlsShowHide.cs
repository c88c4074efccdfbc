using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.touch;

/// <summary>
/// Sits on a touch canvas and shows or hides it as <see cref="TouchControlsVisibility"/> says.
/// It also tells the visibility which input the player used last, as the host reports it. A
/// hidden canvas is not drawn and takes no touches, and nothing it held stays pressed.
/// </summary>
public class TouchControlsShowHide : Component
{
    private Canvas? _canvas;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void OnEnable()
    {
        TouchControlsVisibility.changed += Apply;
        Apply(TouchControlsVisibility.visible);
    }

    protected override void OnDisable() => TouchControlsVisibility.changed -= Apply;

    protected override void Update()
    {
        switch (GameEngine.Current.Input.LastDevice)
        {
            case InputDevice.Touch: TouchControlsVisibility.NoteTouch(); break;
            case InputDevice.KeyboardMouse or InputDevice.Gamepad: TouchControlsVisibility.NoteDesktopInput(); break;
        }
    }

    private void Apply(bool visible)
    {
        if (_canvas is null || !_canvas.IsAlive()) return;
        if (!visible)
        {
            foreach (var b in GetComponentsInChildren<TouchButton>(true)) b.Release();
            foreach (var j in GetComponentsInChildren<TouchJoystick>(true)) j.EndDrag();
        }
        _canvas.enabled = visible;
    }
}
