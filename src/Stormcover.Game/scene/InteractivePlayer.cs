using System.Collections;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.scene;

/// <summary>The menu soldier: shows another of the first ten guns every ten seconds.</summary>
public sealed class InteractivePlayer : Component
{
    public const float SwitchSeconds = 10f;

    /// <summary>The first and one past the last slot picked: slot 0 (unarmed) and slots 11 and 12 are never shown.</summary>
    public const int FirstSlot = 1, SlotsEnd = 11;

    /// <summary>The menu character, carrying the kit's input component.</summary>
    public GameObject player = null!;

    protected override void Start() => StartCoroutine(ChangeWeapons());

    private IEnumerator ChangeWeapons()
    {
        var wait = new WaitForSeconds(SwitchSeconds);
        while (true)
        {
            yield return wait;
            int slot = GameRandom.Range(FirstSlot, SlotsEnd);
            player.GetComponent<PlayerInput>()?.SelectWeaponSlot(slot);
        }
    }
}
