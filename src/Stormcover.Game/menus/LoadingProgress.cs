using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.menus;

/// <summary>The loading overlay's bar: follows the scene load that is under way.</summary>
public sealed class LoadingProgress : Component
{
    public Image fill = null!;
    public Text? percent;

    private float _shown;

    protected override void OnEnable()
    {
        _shown = 0f;
        Show();
    }

    protected override void Update()
    {
        // A load reports up to 0.9 until its scene is switched in, then 1.
        var op = GameEngine.Current.Scenes.PendingAsyncLoad;
        if (op is not null) _shown = Math.Max(_shown, Mathf.Clamp01(op.progress / 0.9f));
        Show();
    }

    private void Show()
    {
        fill.fillAmount = _shown;
        if (percent is not null) percent.text = ((int)MathF.Round(_shown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
