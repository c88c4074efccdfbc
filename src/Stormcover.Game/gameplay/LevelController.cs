using System.Collections;
using Stormcover.Engine;
using Stormcover.Game.progress;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The state machine of one level in play: places and arms the player, switches the enemies'
/// sight, counts the kills the character kit reports, changes waves, runs the countdown of timed
/// levels, hands the end to the outcome routines, and pauses and resumes.
/// </summary>
public sealed partial class LevelController : Component
{
    public static LevelController? instance;

    /// <summary>Weapon indices of the sniper rifles.</summary>
    private static readonly int[] SniperWeapons = [1, 6, 10, 11];

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds NoSeconds = new(0f);

    // Sight comes back 2 seconds after an arrival, and an arrival asks for it again on every frame
    // until it is back. Each ask is a due time in a queue that one routine per arrival works
    // through, so asking makes no routine (and no garbage) of its own.
    private static readonly long SightDelayTicks = TimeState.ToTicks(2.0);
    private readonly Queue<(long due, int epoch)> _sightAsks = new(256);
    private Coroutine? _sightWatch;

    public GameManager gm = null!;
    public int totalcash;
    public int waveCount;
    public int killCount;

    /// <summary>Kills the whole level needs: the sum of every wave's kills.</summary>
    public int totalEnemies;

    public int levelHeadshot;

    /// <summary>Cash paid per headshot kill.</summary>
    public int headshotCashMultiplier;

    /// <summary>The player has arrived at a wave's position; cleared when the enemies see again.</summary>
    public bool levelLoad;

    /// <summary>Set on the same arrival; the next frame consumes it.</summary>
    public bool waveLoadComplete;

    public bool levelIsCompleted;
    public bool playerDead;
    public bool levelTimeout;
    public float timeValue;
    public bool stopTimer;
    public bool startMyLevel;
    public bool fromLevelComplete;
    public int reviveCount;

    // Last countdown shown, so the text is only rebuilt when it changes.
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    private Level CurrentLevel => gm.currentLevel!;

    // Counts the times the enemies' sight was switched off for a start or a wave change. A sight
    // routine only switches sight on if no change came after it began: one started for the last
    // arrival must not open the eyes of the next wave while the player is still running to it.
    private int _sightEpoch;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
        levelLoad = false;
        levelIsCompleted = false;
        playerDead = false;
        levelTimeout = false;
        stopTimer = false;
        fromLevelComplete = false;
        reviveCount = 1;
        waveCount = 0;
        killCount = 0;
        totalEnemies = 0;
        levelHeadshot = 0;
        gm = GameManager.instance!;
    }

    // Before the first frame this controller takes over from any earlier one.
    protected override void Start() => Registered.LastWins(ref instance, this);

    public void StartLevel()
    {
        var level = CurrentLevel;
        startMyLevel = true;
        switch (level.levelType)
        {
            case LevelType.time_based:
                gm.Timer.SetActive(true);
                StartCoroutine(nameof(LevelTimer));
                break;
            case LevelType.headshots:
                gm.headShotPanel.SetActive(true);
                break;
        }

        // The first two levels are forgiving.
        if (gm.currentLevelNumber is 0 or 1)
        {
            var health = gm.player.GetComponent<Health>();
            if (health is not null)
            {
                health.health = 500f;
                health.maxHealth = 500f;
            }
        }

        gm.player.transform.position = level.playerPosInitial.position;
        StartCoroutine(nameof(EquipEnemiesWithWeapons));

        if (level.sniperLevel && Array.IndexOf(SniperWeapons, WeaponManager.selectedWeapon) < 0)
            gm.sniperText.SetActive(true);

        TouchCursor.Lock();

        var input = gm.player.GetComponent<PlayerInput>();
        _sightEpoch++;
        if (level.dontAutoRun)
        {
            SetEnemySight(false);
            StartSight();
            if (level.helicopterLevel)
            {
                var crouch = gm.player.GetComponent<HelicopterCrouch>();
                if (crouch is not null) crouch.enabled = true;
                if (input is not null) input.enabled = true;
            }
        }
        else
        {
            SetEnemySight(false);
            if (input is not null) input.enabled = false;
            var wave = level.waves[waveCount];
            var run = gm.player.GetComponent<MovePlayerScript>();
            if (run is not null)
            {
                run.destination = wave.destination.gameObject;
                run.cover = wave.cover;
                run.barrier = wave.barrier;
                run.enabled = true;
            }
        }

        CalculateTotalEnemies();
    }

    private void CalculateTotalEnemies()
    {
        foreach (var wave in CurrentLevel.waves) totalEnemies += wave.waveEnemy;
    }

    protected override void Update()
    {
        if (!gm.IsAlive()) return;
        var level = gm.currentLevel;
        // Once the level is decided no sight comes back.
        if (!levelOver)
        {
            if (levelLoad && level is { dontAutoRun: false })
                StartSight();

            if (waveLoadComplete)
            {
                StartSight();
                waveLoadComplete = false;
            }
        }

        ReloadWhileRunning();

        if (startMyLevel && level is { levelType: LevelType.time_based } && !stopTimer)
        {
            DisplayTimer();
            if (levelTimeout)
            {
                StartCoroutine(nameof(LevelFailedTimeBased));
                stopTimer = true;
            }
        }
    }

    /// <summary>Equips every enemy of the level, inactive ones included, on the next frame.</summary>
    public IEnumerator EquipEnemiesWithWeapons()
    {
        yield return NoSeconds;
        foreach (var enemy in CurrentLevel.enemies)
        {
            if (!enemy.IsAlive()) continue;
            var motor = enemy.GetComponent<Motor>();
            if (motor is not null) motor.isEquipped = true;
        }
    }

    /// <summary>The enemies start seeing 2 seconds of game time later.</summary>
    private void StartSight()
    {
        // Asks whose watch was stopped (the controller switched off) went with it.
        bool watching = _sightWatch is { isDone: false };
        if (!watching) _sightAsks.Clear();
        _sightAsks.Enqueue((GameEngine.Current.TimeState.TimeTicks + SightDelayTicks, _sightEpoch));
        if (!watching) _sightWatch = StartCoroutine(WatchSight());
    }

    /// <summary>Works through the asks as they fall due, each as if it had waited on its own.</summary>
    private IEnumerator WatchSight()
    {
        while (_sightAsks.Count > 0)
        {
            yield return null;
            long now = GameEngine.Current.TimeState.TimeTicks;
            while (_sightAsks.TryPeek(out var ask) && ask.due <= now)
            {
                _sightAsks.Dequeue();
                if (ask.epoch != _sightEpoch || levelOver) continue;
                SetEnemySight(true);
                levelLoad = false;
            }
        }
    }

    private void SetEnemySight(bool on)
    {
        foreach (var enemy in CurrentLevel.enemies)
        {
            if (!enemy.IsAlive()) continue;
            var sight = enemy.GetComponent<AISight>();
            if (sight is not null) sight.enabled = on;
        }
    }

    /// <summary>Counts down the level's seconds in game time; one second after 0 the time is out.</summary>
    public IEnumerator LevelTimer()
    {
        timeValue = CurrentLevel.timeInSeconds_required;
        while (true)
        {
            yield return OneSecond;
            if (timeValue > 0f)
            {
                timeValue -= 1f;
                continue;
            }
            timeValue = 0f;
            levelTimeout = true;
            yield break;
        }
    }

    /// <summary>Writes the time left as minutes and seconds, "01:35".</summary>
    public void DisplayTimer()
    {
        if (timeValue < 0f) timeValue = 0f;
        int minutes = (int)MathF.Floor(timeValue / 60f);
        int seconds = (int)MathF.Floor(timeValue % 60f);
        if (minutes == _shownMinutes && seconds == _shownSeconds) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        gm.TimerText.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
    }

    /// <summary>The wave and level decision after each kill.</summary>
    public void CheckLevelComplete()
    {
        if (!CheckIfWaveCleared()) return;
        waveCount += 1;
        var level = CurrentLevel;
        if (waveCount != level.waves.Length)
        {
            StartCoroutine(nameof(LoadNextWave));
            return;
        }
        switch (level.levelType)
        {
            case LevelType.normal:
                StartCoroutine(nameof(LevelComplete));
                break;
            case LevelType.headshots:
                StartCoroutine(levelHeadshot < level.headshots_required ? nameof(LevelFailedHeadshots) : nameof(LevelComplete));
                break;
            case LevelType.time_based:
                // A time-out already has its failure on the way.
                if (levelTimeout) break;
                StopCoroutine(nameof(LevelTimer));
                StartCoroutine(nameof(LevelComplete));
                break;
        }
    }

    /// <summary>True when the current wave's kills are all made.</summary>
    public bool CheckIfWaveCleared()
    {
        // Once the last wave is cleared the level is decided; later kills have no wave to count for.
        var waves = CurrentLevel.waves;
        if (waveCount < 0 || waveCount >= waves.Length) return false;
        return killCount == waves[waveCount].waveEnemy;
    }

    /// <summary>
    /// The change to the wave <see cref="waveCount"/> already points at: the last enemy is seen to
    /// fall, the hands come off the gun, the cleared wave goes, and 3.5 seconds after the kill the
    /// next wave shows and the run to its cover is asked for.
    /// </summary>
    public IEnumerator LoadNextWave()
    {
        changingWave = true;
        yield return WaveClearedPause;
        // An outcome stops the change (it also stops this routine); the checks keep it so if one comes mid-wait.
        if (levelOver) yield break;

        var player = gm.player;
        var input = player.GetComponent<PlayerInput>();
        if (input is not null) input.enabled = false;
        player.GetComponent<CharacterController>()?.ClearZoomAndScopeRequests();
        gm.gameplayUI.transform.Find("Scope")?.gameObject.SetActive(false);
        yield return HandsDownPause;
        if (levelOver) yield break;

        var waves = CurrentLevel.waves;
        waves[waveCount - 1].waveObject.SetActive(false);
        yield return NextWavePause;
        if (levelOver || waveCount >= waves.Length) yield break;

        SetEnemySight(false);
        _sightEpoch++;
        // An arrival whose sight has not come back yet asks for it no more: the next wave's eyes
        // open only after the run to its cover.
        levelLoad = false;
        var wave = waves[waveCount];
        wave.waveObject.SetActive(true);
        StartCoroutine(nameof(EquipEnemiesWithWeapons));
        // A wave cleared while the player was still running to its cover leaves the run going:
        // it must turn to the new cover rather than end at the old one. The barrier stays the one
        // the level started with.
        player.GetComponent<MovePlayerScript>()?.RunTo(wave.destination.gameObject, wave.cover);
        killCount = 0;
        changingWave = false;
    }

    /// <summary>A cleared wave is handing over to the next: from its last kill until the run is asked for (the run says when it is over).</summary>
    public bool changingWave { get; private set; }

    /// <summary>Seconds from the kill that clears a wave until the next wave shows and the run is asked for.</summary>
    public const float WaveChangeSeconds = 3.5f;

    private static readonly WaitForSeconds WaveClearedPause = new(0.5f);
    private static readonly WaitForSeconds HandsDownPause = new(2f);
    private static readonly WaitForSeconds NextWavePause = new(WaveChangeSeconds - 0.5f - 2f);

    /// <summary>
    /// The player's hands are off the gun while the level runs them to a cover; a reload asked for
    /// then is done all the same, so the next wave is met with a full magazine.
    /// </summary>
    private void ReloadWhileRunning()
    {
        if (levelOver || !Input.GetButtonDown(InputNames.Reload)) return;
        var player = gm.player;
        if (!player.IsAlive()) return;
        var input = player.GetComponent<PlayerInput>();
        // With the hands on the gun the kit's own input reloads.
        if (input is null || input.isActiveAndEnabled) return;
        var run = player.GetComponent<MovePlayerScript>();
        bool between = run is { autorun: true } || changingWave;
        if (!between || player.GetComponent<Motor>() is { isDead: true }) return;
        player.GetComponent<WeaponSelector>()?.RequestReload();
    }

    public void Pause()
    {
        gm.pause.SetActive(true);
        SetCameraControl(false);
        // Slow motion rather than a stop: game-time routines run a hundred times slower.
        Time.timeScale = 0.01f;
    }

    public void Unpause()
    {
        gm.pause.SetActive(false);
        SetCameraControl(true);
        Time.timeScale = 1f;
    }

    private void SetCameraControl(bool on)
    {
        var mouseLock = gm.MainCamera.GetComponent<MouseLock>();
        if (mouseLock is not null) mouseLock.enabled = on;
        var crosshair = gm.MainCamera.GetComponent<Crosshair>();
        if (crosshair is not null) crosshair.enabled = on;
    }

    /// <summary>Shows a copy of an effect at a point for 5 seconds.</summary>
    public void instantiate(GameObject? template, System.Numerics.Vector3 position)
    {
        if (!template.IsAlive()) return;
        var copy = Instantiate(template);
        copy.transform.SetParent(null);
        copy.transform.position = position;
        copy.SetActive(true);
        Destroy(copy, 5f);
    }
}
