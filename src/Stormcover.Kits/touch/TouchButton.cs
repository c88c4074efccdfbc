using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.touch;

/// <summary>An on-screen button that holds a named input down while it is pressed.</summary>
public class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The input it presses, one of <see cref="InputNames"/>.</summary>
    public string inputName = InputNames.Fire1;

    /// <summary>Called once per press, after the input went down (the pause button opens the pause screen).</summary>
    public Action? pressed;

    private bool _held;
    private SpriteAnimator? _look;

    public bool isHeld => _held;

    protected override void Awake() => _look = GetComponentInChildren<SpriteAnimator>(true);

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Press()
    {
        if (_held) return;
        _held = true;
        GameEngine.Current.Input.PressVirtual(inputName);
        if (_look is not null) _look.pressed = true;
        pressed?.Invoke();
    }

    public void Release()
    {
        if (!_held) return;
        _held = false;
        GameEngine.Current.Input.ReleaseVirtual(inputName);
        if (_look is not null) _look.pressed = false;
    }

    // A button hidden while held must not leave its input pressed.
    protected override void OnDisable() => Release();
}
