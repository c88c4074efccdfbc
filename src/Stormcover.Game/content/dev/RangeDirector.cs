/*
 * Keeps the range's fight going by tying the character kit's callbacks to a loop of waves. Awake
 * registers the director with the kit and Start spawns the first wave; each reported kill lowers a
 * live count, and at zero a coroutine waits and spawns again. Update drives the bot when the
 * scripted fight is on, then refreshes the read-outs from the player's state. RangeScene.Build
 * must fill the public fields before Start runs, because spawning reads the world, the barrel
 * spots and the explosion template.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;
using Stormcover.Kits.touch;

namespace Stormcover.Game.content.dev;

/// <summary>
/// Runs the range: takes the kit's reports (kills, headshots, the player's death, grenades),
/// brings cleared waves back, gets a dead player up again and keeps the read-outs current. With
/// the scripted fight on it aims the player's view at an enemy's head and presses Fire1.
/// </summary>
public class RangeDirector : Component, ICharacterReports, IGrenadeReports
{
    public const string HeadshotLog = "range: headshot kill";

    public PlayerSoldier? player;
    public int weaponIndex;
    public GameObject? explosionTemplate;
    public Vector3[] barrelSpots = [];
    public Transform? world;
    public Animator? damageAnimator;
    public Text? weaponText;
    public Text? ammoText;
    public Text? statusText;
    public Image? healthBar;
    public TouchControls? controls;

    /// <summary>Seconds between a cleared wave and the next one.</summary>
    public float waveDelay = 4f;

    public int grenades = 5;
    public int kills;
    public int headshots;

    /// <summary>
    /// Dead enemies stay in this list until the next SpawnWave, so code that walks it has to test
    /// the root and isDead itself.
    /// </summary>
    private readonly List<EnemySoldier> _enemies = new();
    private readonly List<GameObject> _barrels = new();
    /// <summary>
    /// Set to the wave's size by SpawnWave and counted down by OnEnemyKilled; it is not worked out
    /// from the list.
    /// </summary>
    private int _aliveEnemies;
    private bool _firePressed;
    /// <summary>
    /// The _last fields hold what the read-outs show now. They start outside the real values, so
    /// the first ShowReadouts writes the texts and the bar.
    /// </summary>
    private int _lastAmmo = int.MinValue;
    private int _lastGrenades = int.MinValue;
    private int _lastKills = -1;
    private float _lastHealth = -1f;
    private int _lastSlot = -1;

    public IReadOnlyList<EnemySoldier> enemies => _enemies;

    protected override void Awake()
    {
        CharacterKit.Reports = this;
        CharacterKit.Grenades = this;
    }

    protected override void Start()
    {
        TouchCursor.Lock();
        SpawnWave();
    }

    protected override void OnDestroy()
    {
        // Another director may have registered itself before this one is destroyed; clearing
        // without the check would cut off its reports.
        if (ReferenceEquals(CharacterKit.Reports, this)) CharacterKit.Reports = null;
        if (ReferenceEquals(CharacterKit.Grenades, this)) CharacterKit.Grenades = null;
    }

    // Reports -------------------------------------------------------------------------------

    public void OnEnemyKilled(Motor enemy)
    {
        kills++;
        _aliveEnemies--;
        Debug.Log($"range: killed {enemy.name}");
        // With the five enemies of RangeScene.Wave, the fifth kill brings the count to 0 and
        // starts the wait for the next wave.
        if (_aliveEnemies <= 0) StartCoroutine(NextWave());
    }

    public void OnPlayerKilled(Motor p) => Debug.Log("range: player down");

    public void OnHeadshotKill(Health victim)
    {
        headshots++;
        Debug.Log($"{HeadshotLog} {victim.name} with {GunCatalog.Get(weaponIndex).name}");
    }

    public Animator? FindDamageAnimator() => damageAnimator;

    public void OnPlayerResetAfterDeath() => StartCoroutine(GetUp());

    public int grenadeCount => grenades;

    public void OutOfGrenades() => Debug.Log("range: out of grenades");

    /// <summary>
    /// Stops at 0, so a report with none left cannot make the count negative.
    /// </summary>
    public void UpdateGrenadeCount() => grenades = Math.Max(0, grenades - 1);

    // Waves ---------------------------------------------------------------------------------

    private void SpawnWave()
    {
        foreach (var e in _enemies)
            if (e.root.IsAlive()) Destroy(e.root);
        _enemies.Clear();
        foreach (var b in _barrels)
            if (b.IsAlive()) Destroy(b);
        _barrels.Clear();
        foreach (var (kind, at) in RangeScene.Wave)
        {
            // Yaw 0 looks down the range along -Z, so 180 turns an enemy back towards the player;
            // the random part swings it up to 15 degrees either way.
            var e = SoldierFactory.CreateEnemy(kind, world, at, 180f + GameRandom.Range(-15f, 15f));
            e.motor.isEquipped = true;
            _enemies.Add(e);
        }
        foreach (var at in barrelSpots) _barrels.Add(BarrelFactory.Create(world, at, explosionTemplate));
        _aliveEnemies = _enemies.Count;
        // Each wave refills the grenades, while kills and headshots run on across waves.
        grenades = 5;
    }

    private IEnumerator NextWave()
    {
        yield return new WaitForSeconds(waveDelay);
        SpawnWave();
    }

    private IEnumerator GetUp()
    {
        var p = player;
        if (p is null) yield break;
        // Getting up has two steps, 1.2 seconds apart. Health is refilled only with the second, so
        // this method leaves it untouched during the pause.
        p.motor.InputResurrect();
        yield return new WaitForSeconds(1.2f);
        p.motor.Resurrect();
        p.health.health = p.health.maxHealth;
    }

    // Each frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        var p = player;
        if (p is null) return;
        if (RangeScene.ScriptedFight) Script(p);
        ShowReadouts(p);
    }

    /// <summary>The bot: turns the view onto the nearest live enemy's head, aims and fires.</summary>
    private void Script(PlayerSoldier p)
    {
        var input = GameEngine.Current.Input;
        if (_firePressed)
        {
            // The release comes before the early returns below; otherwise Fire1 would stay held
            // when the target is lost or the player dies.
            input.SetButton(InputNames.Fire1, false);
            _firePressed = false;
        }
        EnemySoldier? target = null;
        float best = float.MaxValue;
        var eye = p.mainCamera.transform.position;
        foreach (var e in _enemies)
        {
            if (!e.root.IsAlive() || e.motor.isDead) continue;
            float d = Vector3.Distance(e.root.transform.position, eye);
            // The distance test comes first, so rays are cast only for enemies nearer than the
            // best so far. Distance runs to the enemy's root, but the line of sight runs to its
            // head.
            if (d < best && KitPhysicsProbe.Clear(eye, e.head.transform.position, p.root, e.root)) { best = d; target = e; }
        }
        // Set before the return below, so losing sight of the last target also lets go of Aim.
        input.SetButton(InputNames.Aim, target is not null);
        if (target is null || p.motor.isDead) return;
        var head = target.head.transform.position;
        var to = head - eye;
        // Both parts are negated because yaw 0 faces -Z. A head 6.5 to the left and 20 ahead gives
        // Atan2(6.5, 20), about 18 degrees, so positive yaw turns left.
        float yaw = MathF.Atan2(-to.X, -to.Z) * Rotation.Rad2Deg;
        float pitch = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * Rotation.Rad2Deg;
        p.root.transform.rotation = Rotation.Euler(0, yaw, 0);
        // Yaw turns the whole body and pitch only the camera, so the body stays upright. Positive
        // pitch looks up.
        p.mainCamera.transform.localRotation = Rotation.Euler(pitch, 0, 0);
        var gun = p.selector.currentGun;
        // Fire once the zoom has settled, so the shot goes where the bot looks.
        if (gun is not null && MathF.Abs(p.mainCamera.fieldOfView - gun.profile.zoomFov) < 2f)
        {
            input.SetButton(InputNames.Fire1, true);
            _firePressed = true;
        }
    }

    private void ShowReadouts(PlayerSoldier p)
    {
        var sel = p.selector;
        if (sel.currentSlot != _lastSlot && weaponText is not null)
        {
            _lastSlot = sel.currentSlot;
            // Slots count guns from 1 and the catalog from 0, so slot 1 shows Get(0). Slot 0 has
            // no gun name and leaves the text empty.
            weaponText.text = sel.currentSlot > 0 ? GunCatalog.Get(sel.currentSlot - 1).name.ToUpperInvariant() : "";
        }
        int ammo = sel.currentAmmo;
        var gun = sel.currentGun;
        if ((ammo != _lastAmmo || grenades != _lastGrenades) && ammoText is not null)
        {
            _lastAmmo = ammo;
            _lastGrenades = grenades;
            string mag = gun is null ? "KNIFE" : $"{ammo.ToString(CultureInfo.InvariantCulture)} / {gun.profile.magazine.ToString(CultureInfo.InvariantCulture)}";
            ammoText.text = $"{mag}    GRENADES {grenades.ToString(CultureInfo.InvariantCulture)}";
        }
        if (kills != _lastKills && statusText is not null)
        {
            _lastKills = kills;
            statusText.text = $"KILLS {kills.ToString(CultureInfo.InvariantCulture)}    HEADSHOTS {headshots.ToString(CultureInfo.InvariantCulture)}";
        }
        // The bar takes a fraction, so 50 of 100 gives 0.5. A maximum of 0 gives an empty bar
        // instead of a division by zero.
        float h = p.health.maxHealth > 0f ? p.health.health / p.health.maxHealth : 0f;
        if (MathF.Abs(h - _lastHealth) > 1e-4f && healthBar is not null)
        {
            _lastHealth = h;
            healthBar.fillAmount = h;
        }
    }
}

/// <summary>The bot only aims at a head it can see.</summary>
internal static class KitPhysicsProbe
{
    public static bool Clear(Vector3 from, Vector3 to, GameObject a, GameObject b)
    {
        var d = to - from;
        float len = d.Length();
        // The ray is as long as the gap between the points, so things behind the head do not
        // count. Hits on the shooter or the target are skipped; any other collider blocks the
        // view, another enemy's included.
        foreach (var hit in Physics.RaycastAll(from, d, len))
        {
            var t = hit.collider.transform;
            if (t.IsChildOf(a.transform) || t.IsChildOf(b.transform)) continue;
            return false;
        }
        return true;
    }
}
