using Stormcover.Engine;

namespace Stormcover.Kits.touch;

/// <summary>An on-screen button that holds a named input down while it is pressed.</summary>
public class TouchButton : Component
{
    /// <summary>The input it presses, one of <see cref="InputNames"/>.</summary>
    public string inputName = InputNames.Fire1;

    private bool _held;

    public bool isHeld => _held;

    public void Press()
    {
        if (_held) return;
        _held = true;
        GameEngine.Current.Input.PressVirtual(inputName);
    }

    public void Release()
    {
        if (!_held) return;
        _held = false;
        GameEngine.Current.Input.ReleaseVirtual(inputName);
    }

    // A button hidden while held must not leave its input pressed.
    protected override void OnDisable() => Release();
}
