using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Keyboard and gamepad on a screen of buttons: one button has the focus (an accent edge around
/// it), the arrows or the stick move it along the row, and Enter or the pad's A presses it.
/// Hidden, inactive or unclickable buttons are passed over.
/// </summary>
public sealed class ScreenButtonFocus : Component
{
    /// <summary>The buttons in focus order.</summary>
    public Button[] buttons = [];

    /// <summary>The button focused when the screen comes up; the first usable one when absent.</summary>
    public Button? first;

    /// <summary>A screen over this one (a popup); while it is up this one takes no keys.</summary>
    public GameObject[] coveredBy = [];

    public Color focusColor = Color.white;

    private int _focus = -1;
    private bool _stickHeld;

    public Button? focused => _focus >= 0 && _focus < buttons.Length ? buttons[_focus] : null;

    protected override void OnEnable()
    {
        _focus = -1;
        _stickHeld = true; // a held arrow does not move the focus the moment the screen appears
        int at = first is null ? -1 : Array.IndexOf(buttons, first);
        Focus(at >= 0 && Usable(at) ? at : Next(-1, +1));
    }

    protected override void Update()
    {
        if (Covered()) return;
        if (_focus < 0 || !Usable(_focus)) Focus(Next(_focus, +1));

        float h = Input.GetAxisRaw(InputNames.Horizontal), v = Input.GetAxisRaw(InputNames.Vertical);
        int step = h > 0.5f || v < -0.5f ? +1 : h < -0.5f || v > 0.5f ? -1 : 0;
        if (step == 0) _stickHeld = false;
        else if (!_stickHeld)
        {
            _stickHeld = true;
            Focus(Next(_focus, step));
        }

        if (Input.GetButtonDown(InputNames.Submit) && focused is { } button && Usable(_focus)) button.Press();
    }

    private bool Covered()
    {
        foreach (var c in coveredBy)
            if (c.IsAlive() && c.activeInHierarchy) return true;
        return false;
    }

    private bool Usable(int i) => i >= 0 && i < buttons.Length && buttons[i] is { } b && b.IsAlive() && b.isActiveAndEnabled && b.interactable;

    private int Next(int from, int step)
    {
        int n = buttons.Length;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (Usable(i)) return i;
        }
        return -1;
    }

    private void Focus(int index)
    {
        _focus = index;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b || !b.IsAlive()) continue;
            var edge = b.GetComponent<Outline>() ?? b.gameObject.AddComponent<Outline>();
            edge.effectColor = focusColor;
            edge.effectDistance = new System.Numerics.Vector2(4f, -4f);
            edge.enabled = i == index;
        }
    }
}
