using Stormcover.Engine;
using Stormcover.Game.progress;

namespace Stormcover.Game.scene;

/// <summary>Shows the model of the weapon the player has chosen while it is enabled.</summary>
public sealed class OccupiedWeapon : Component
{
    /// <summary>Index = weapon index.</summary>
    public List<GameObject> weaponModels = new();

    protected override void OnEnable() => weaponModels[WeaponManager.selectedWeapon].SetActive(true);

    protected override void OnDisable()
    {
        // The selection is read again here, and the model may already be gone while the scene unloads.
        try
        {
            weaponModels[WeaponManager.selectedWeapon].SetActive(false);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
        }
    }
}
