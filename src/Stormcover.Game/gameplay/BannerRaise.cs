using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Lifts bottom-anchored UI by the height of a showing banner ad and lets it down again when the
/// banner goes, so a button or text along the bottom edge never lies under the strip.
/// </summary>
public sealed class BannerRaise : Component
{
    public List<RectTransform> targets = new();

    private readonly List<float> _baseY = new();
    private float _inset = -1f;

    protected override void LateUpdate()
    {
        while (_baseY.Count < targets.Count)
            _baseY.Add(targets[_baseY.Count].IsAlive() ? targets[_baseY.Count].anchoredPosition.Y : 0f);
        float inset = HudLayout.BannerInset();
        if (inset == _inset) return;
        _inset = inset;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].IsAlive())
                targets[i].anchoredPosition = new Vector2(targets[i].anchoredPosition.X, _baseY[i] + inset);
    }
}
