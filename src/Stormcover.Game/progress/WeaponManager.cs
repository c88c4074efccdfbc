using Stormcover.Engine;

namespace Stormcover.Game.progress;

/// <summary>
/// The selected weapon (an index into the weapon lists) and ownership by weapon number (index + 1).
/// Sits in the menu scene, whose start gives the player the first weapon.
/// </summary>
public class WeaponManager : Component
{
    /// <summary>The weapon index the player fights with; shared across scenes, never stored.</summary>
    public static int selectedWeapon = 0;

    public const string weaponPref = "Weapon";

    protected override void Start()
    {
        PlayerPrefs.SetInt(PrefKey.Join(weaponPref, 1), 1);
    }

    /// <summary>Weapon number 0 is never locked.</summary>
    public static bool isWeaponLocked(int weaponNum)
        => weaponNum != 0 && PlayerPrefs.GetInt(PrefKey.Join(weaponPref, weaponNum), 0) == 0;

    /// <summary>Marks a weapon owned; false (and no write) when it was owned already.</summary>
    public static bool UnlockWeapon(int weaponNum)
    {
        string key = PrefKey.Join(weaponPref, weaponNum);
        if (PlayerPrefs.GetInt(key, 0) != 0) return false;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }
}
