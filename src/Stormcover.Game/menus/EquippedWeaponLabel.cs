using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

/// <summary>Names the weapon the player fights with each time its panel opens.</summary>
public sealed class EquippedWeaponLabel : Component
{
    public Text label = null!;

    /// <summary>Index = weapon index.</summary>
    public List<string> weaponName = new();

    protected override void OnEnable()
    {
        int i = WeaponManager.selectedWeapon;
        label.text = i >= 0 && i < weaponName.Count ? weaponName[i] : "";
    }
}
