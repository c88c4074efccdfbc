using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.weapons;

/// <summary>Hands a soldier the weapon slot it was built with once everything has woken.</summary>
public class InitialWeapon : Component
{
    protected override void Start()
    {
        var input = GetComponent<PlayerInput>();
        if (input is not null && input.weaponSlot > 0) input.SelectWeaponSlot(input.weaponSlot);
    }
}
