using System.Collections;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// The player's first-person inventory: which model is drawn, its ammunition, the grenade count
/// and the time of the last grenade. A switch sends "doRetract" to the model being put away and,
/// once it is down, "doNormal" to the one being drawn.
/// </summary>
public class WeaponSelector : Component, IGrenadeReports
{
    public const string RetractMessage = "doRetract";
    public const string NormalMessage = "doNormal";

    /// <summary>First-person gun models; slot n draws entry n-1.</summary>
    public List<GameObject> weapons = new();

    /// <summary>The first-person knife model.</summary>
    public GameObject? knifeWeapon;

    /// <summary>Seconds the model being put away takes before the next one is drawn.</summary>
    public float switchTime = 0.3f;

    /// <summary>Rounds in the drawn weapon.</summary>
    public int currentAmmo;

    /// <summary>Rounds carried for the drawn weapon beside its magazine.</summary>
    public int currentReserve;

    /// <summary>Grenade time of the last throw, in seconds since the level was loaded.</summary>
    public float lastGrenadeTime = -10f;

    /// <summary>The crosshair the selector shows and hides (the main camera's).</summary>
    public Crosshair? crosshair;

    private int _ownGrenades = 3;
    private int _slot;
    private bool _knife;
    private bool _switching;
    private GameObject? _drawn;
    private int[] _magazines = Array.Empty<int>();
    private int[] _reserves = Array.Empty<int>();
    private bool _crosshairShown = true;
    private List<GameObject> _everDrawn = new();

    /// <summary>Grenades left: the game's stock when it has registered one, else the selector's own.</summary>
    public int grenadeCount
    {
        get => CharacterKit.Grenades is { } g ? g.grenadeCount : _ownGrenades;
        set => _ownGrenades = Math.Max(0, value);
    }

    // The selector's own stock stands in for the game's when none is registered (ranges, tests).
    int IGrenadeReports.grenadeCount => _ownGrenades;
    void IGrenadeReports.OutOfGrenades() { }
    void IGrenadeReports.UpdateGrenadeCount() => _ownGrenades = Math.Max(0, _ownGrenades - 1);

    public int currentSlot => _slot;

    public bool knifeDrawn => _knife;

    public bool isSwitching => _switching;

    public GameObject? drawn => _drawn;

    /// <summary>The gun of the drawn slot, or none while the knife or no weapon is drawn.</summary>
    public FpsGun? currentGun => !_knife && _drawn.IsAlive() ? _drawn.GetComponent<FpsGun>() : null;

    public bool currentHasScope => currentGun is { profile.scoped: true };

    public bool crosshairShown => _crosshairShown;

    protected override void Awake()
    {
        if (_magazines.Length != weapons.Count) _magazines = new int[weapons.Count];
        if (_reserves.Length != weapons.Count) _reserves = new int[weapons.Count];
        for (int i = 0; i < weapons.Count; i++)
        {
            var g = weapons[i].IsAlive() ? weapons[i].GetComponent<FpsGun>() : null;
            _magazines[i] = g?.profile.magazine ?? 0;
            _reserves[i] = g?.profile.reserve ?? 0;
            if (weapons[i].IsAlive()) weapons[i].SetActive(false);
        }
        if (knifeWeapon.IsAlive()) knifeWeapon.SetActive(false);
    }

    public void ShowCrosshair(bool show)
    {
        _crosshairShown = show;
        var c = crosshair.IsAlive() ? crosshair : Crosshair.main;
        if (c.IsAlive()) c.weaponWantsCrosshair = show;
    }

    /// <summary>Fills the drawn weapon: a negative number means a full magazine.</summary>
    public void InitialiseCurrentWeaponAmmo(int rounds)
    {
        int full = currentGun?.profile.magazine ?? 0;
        currentAmmo = rounds < 0 ? full : rounds;
    }

    /// <summary>Every gun gets its full magazine and the rounds it is issued with (a new fight, a revive).</summary>
    public void RefillAmmo()
    {
        for (int i = 0; i < weapons.Count && i < _magazines.Length; i++)
        {
            var g = weapons[i].IsAlive() ? weapons[i].GetComponent<FpsGun>() : null;
            _magazines[i] = g?.profile.magazine ?? 0;
            _reserves[i] = g?.profile.reserve ?? 0;
        }
        if (currentGun is { } gun)
        {
            currentAmmo = gun.profile.magazine;
            currentReserve = gun.profile.reserve;
        }
    }

    /// <summary>Draws the gun of a slot (0 = nothing), putting the current model away first.</summary>
    public void SelectSlot(int slot)
    {
        SaveMagazine();
        _slot = Math.Clamp(slot, 0, weapons.Count);
        _knife = false;
        SwitchTo(_slot > 0 ? weapons[_slot - 1] : null);
    }

    /// <summary>Draws the knife, or puts it away and draws the gun again.</summary>
    public void ToggleKnife()
    {
        if (_switching) return;
        SaveMagazine();
        _knife = !_knife && knifeWeapon.IsAlive();
        SwitchTo(_knife ? knifeWeapon : _slot > 0 ? weapons[_slot - 1] : null);
    }

    public void RequestReload() => currentGun?.Reload();

    private void SwitchTo(GameObject? next)
    {
        if (!gameObject.activeInHierarchy)
        {
            Show(next);
            return;
        }
        StopCoroutine(nameof(SwitchRoutine));
        StartCoroutine(SwitchRoutine(next));
    }

    private IEnumerator SwitchRoutine(GameObject? next)
    {
        _switching = true;
        var old = _drawn;
        if (old.IsAlive() && old != next && old.activeInHierarchy)
        {
            old.SendMessage(RetractMessage, null, SendMessageOptions.DontRequireReceiver);
            yield return new WaitForSeconds(switchTime);
        }
        Show(next);
        _switching = false;
    }

    private void Show(GameObject? next)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].IsAlive() && weapons[i] != next) weapons[i].SetActive(false);
        if (knifeWeapon.IsAlive() && knifeWeapon != next) knifeWeapon.SetActive(false);
        _drawn = next;
        if (!next.IsAlive()) { currentAmmo = 0; currentReserve = 0; return; }
        bool first = !_everDrawn.Contains(next);
        if (first) _everDrawn.Add(next);
        next.SetActive(true);
        LoadMagazine();
        // A model drawn for the first time readies itself when it starts.
        if (!first) next.SendMessage(NormalMessage, null, SendMessageOptions.DontRequireReceiver);
        ShowCrosshair(!_knife);
    }

    private void SaveMagazine()
    {
        if (_drawn is null) return;
        int i = weapons.IndexOf(_drawn);
        if (i >= 0 && i < _magazines.Length)
        {
            _magazines[i] = currentAmmo;
            _reserves[i] = currentReserve;
        }
    }

    private void LoadMagazine()
    {
        if (_knife) { currentAmmo = 0; currentReserve = 0; return; }
        int i = _drawn is null ? -1 : weapons.IndexOf(_drawn);
        currentAmmo = i >= 0 && i < _magazines.Length ? _magazines[i] : 0;
        currentReserve = i >= 0 && i < _reserves.Length ? _reserves[i] : 0;
    }
}
