using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.touch;

/// <summary>
/// Tints an on-screen control and its parts: every graphic keeps its own colour, multiplied by
/// the animator's colour (the layout editor fades controls through it). Pressed controls glow.
/// </summary>
public class SpriteAnimator : Component
{
    public Color color = new(1f, 1f, 1f, 1f);

    /// <summary>Set while the control is held.</summary>
    public bool pressed;

    /// <summary>How much brighter a held control is drawn.</summary>
    public float pressedBoost = 1.35f;

    private List<Graphic> _graphics = new();
    private List<Color> _base = new();
    private bool _captured;
    private bool _shownPressed;

    public void SetColor(Color c)
    {
        color = c;
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (pressed != _shownPressed) Apply();
    }

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        _graphics = GetComponentsInChildren<Graphic>(true);
        _base = new List<Color>(_graphics.Count);
        foreach (var g in _graphics) _base.Add(g.color);
    }

    private void Apply()
    {
        Capture();
        _shownPressed = pressed;
        float k = pressed ? pressedBoost : 1f;
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.IsAlive()) continue;
            var b = _base[i];
            g.color = new Color(MathF.Min(1f, b.r * color.r * k), MathF.Min(1f, b.g * color.g * k), MathF.Min(1f, b.b * color.b * k), b.a * color.a);
        }
    }
}
