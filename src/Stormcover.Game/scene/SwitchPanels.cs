using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.scene;

/// <summary>A toggle that shows one of two panels: <see cref="Menu"/> when on, <see cref="Panel"/> when off.</summary>
public sealed class SwitchPanels : Component
{
    public GameObject Menu = null!;
    public GameObject Panel = null!;

    protected override void Awake() => GetComponent<Toggle>()?.onValueChanged.AddListener(OnToggleClick);

    public void OnToggleClick(bool isActive)
    {
        Menu.SetActive(isActive);
        Panel.SetActive(!isActive);
    }
}
