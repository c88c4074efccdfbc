using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.gameplay;

/// <summary>What the ammunition prompt under the crosshair asks of the player.</summary>
public enum AmmoPrompt
{
    None,
    /// <summary>The magazine is empty and rounds are left: press reload.</summary>
    Reload,
    Reloading,
    /// <summary>Nothing left to load: the knife is the way on.</summary>
    OutOfAmmo,
    /// <summary>A wave is cleared and the next one is on its way: the wait is the game's, not a hang.</summary>
    AreaClear,
    /// <summary>The soldier runs to the next cover by himself.</summary>
    MovingUp,
}

/// <summary>
/// The HUD's ammunition: rounds in the magazine over the rounds carried, the gun's name, and a
/// prompt under the crosshair when the magazine is empty or reloading, or, with nothing to say of
/// the gun, while a cleared wave hands over to the next and the soldier runs to its cover.
/// </summary>
public sealed class AmmoHud : Component
{
    public WeaponSelector? selector;
    public Text? magazine;
    public Text? reserve;
    public Text? weaponName;
    public GameObject? prompt;
    public Text? promptText;

    /// <summary>The magazine number turns red at or below this share of a full magazine.</summary>
    public float lowFraction = 0.25f;

    public Color normalColor = Color.white;
    public Color lowColor = new(1f, 0.3f, 0.2f);

    private int _mag = int.MinValue, _res = int.MinValue;
    private int _nameOf = int.MinValue;
    private AmmoPrompt _prompt = (AmmoPrompt)(-1);

    private static readonly NumberText MagazineTexts = new();
    private static readonly NumberText ReserveTexts = new("/ ");

    public int shownMagazine => _mag;
    public int shownReserve => _res;
    public AmmoPrompt shownPrompt => _prompt;

    /// <summary>The prompt for a gun's state now.</summary>
    public static AmmoPrompt PromptFor(WeaponSelector s, FpsGun? gun)
    {
        if (gun is null) return AmmoPrompt.None;
        if (gun.reloading) return AmmoPrompt.Reloading;
        if (s.currentAmmo > 0) return AmmoPrompt.None;
        return s.currentReserve > 0 ? AmmoPrompt.Reload : AmmoPrompt.OutOfAmmo;
    }

    protected override void LateUpdate()
    {
        if (!selector.IsAlive()) return;
        var gun = selector.currentGun;
        int mag = gun is null ? -1 : selector.currentAmmo;
        int res = gun is null ? -1 : selector.currentReserve;
        if (mag != _mag)
        {
            _mag = mag;
            if (magazine.IsAlive())
            {
                magazine.text = mag < 0 ? "-" : MagazineTexts.Of(mag);
                bool low = gun is not null && mag <= gun.profile.magazine * lowFraction;
                magazine.color = low ? lowColor : normalColor;
            }
        }
        if (res != _res)
        {
            _res = res;
            if (reserve.IsAlive()) reserve.text = res < 0 ? "" : ReserveTexts.Of(res);
        }
        int nameOf = gun is null ? (selector.knifeDrawn ? -2 : -1) : gun.profile.index;
        if (nameOf != _nameOf)
        {
            _nameOf = nameOf;
            if (weaponName.IsAlive()) weaponName.text = gun is null ? (selector.knifeDrawn ? "KNIFE" : "") : gun.profile.name.ToUpperInvariant();
        }
        var p = PromptFor(selector, gun);
        if (p == AmmoPrompt.None) p = WavePrompt();
        if (p != _prompt)
        {
            _prompt = p;
            if (prompt.IsAlive()) prompt.SetActive(p != AmmoPrompt.None);
            if (promptText.IsAlive())
                promptText.text = p switch
                {
                    AmmoPrompt.Reload => "EMPTY - RELOAD (R)",
                    AmmoPrompt.Reloading => "RELOADING",
                    AmmoPrompt.OutOfAmmo => "OUT OF AMMO - KNIFE (F)",
                    AmmoPrompt.AreaClear => "AREA CLEAR",
                    AmmoPrompt.MovingUp => "MOVING UP",
                    _ => "",
                };
        }
    }

    /// <summary>Between two waves: cleared until the run is asked for, then moving up until the cover is reached.</summary>
    private AmmoPrompt WavePrompt()
    {
        var lc = LevelController.instance;
        if (lc is null || !lc.IsAlive() || lc.levelOver) return AmmoPrompt.None;
        if (lc.changingWave) return AmmoPrompt.AreaClear;
        return lc.waveCount > 0 && lc.gm.player.IsAlive() && lc.gm.player.GetComponent<MovePlayerScript>() is { autorun: true } ? AmmoPrompt.MovingUp : AmmoPrompt.None;
    }
}
