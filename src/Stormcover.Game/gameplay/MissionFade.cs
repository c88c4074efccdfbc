using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The mission panel says what to do at the start of a fight, then gets out of the way: it fades
/// out after a few seconds and hides, so nothing behind it is covered for the rest of the level.
/// </summary>
public sealed class MissionFade : Component
{
    /// <summary>Seconds the panel stays fully shown (the level text is typed out in this time).</summary>
    public float showSeconds = 7f;

    public float fadeSeconds = 1f;

    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alpha = new();
    private float _shownAt;

    /// <summary>0..1: how visible the panel is now.</summary>
    public float visibility { get; private set; } = 1f;

    protected override void OnEnable()
    {
        if (_graphics.Count == 0)
            foreach (var g in GetComponentsInChildren<Graphic>(true))
            {
                _graphics.Add(g);
                _alpha.Add(g.color.a);
            }
        _shownAt = Time.unscaledTime;
        Apply(1f);
    }

    protected override void LateUpdate()
    {
        float t = Time.unscaledTime - _shownAt - showSeconds;
        float v = t <= 0f ? 1f : 1f - Mathf.Clamp01(t / MathF.Max(1e-3f, fadeSeconds));
        if (v != visibility) Apply(v);
        if (v <= 0f) gameObject.SetActive(false);
    }

    private void Apply(float v)
    {
        visibility = v;
        for (int i = 0; i < _graphics.Count; i++)
            if (_graphics[i].IsAlive()) _graphics[i].color = _graphics[i].color.WithAlpha(_alpha[i] * v);
    }
}
