using Stormcover.Engine;

namespace Stormcover.Game.menus;

/// <summary>Scene objects that go with a menu panel: <see cref="shown"/> while it is open, <see cref="hidden"/> while it is not.</summary>
public sealed class ActiveWithPanel : Component
{
    public List<GameObject> shown = new();
    public List<GameObject> hidden = new();

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool open)
    {
        foreach (var go in shown) if (go.IsAlive()) go.SetActive(open);
        foreach (var go in hidden) if (go.IsAlive()) go.SetActive(!open);
    }
}
