/*
 * Builds a small playable scene in code for the gameplay tests and drives it frame by frame. A
 * LevelSetup holds the choices. The GameplayFixture constructor resets the process-wide state,
 * creates an engine and loads a scene whose builder, BuildScene, makes each group of objects in
 * turn and stores references in the fixture's fields. A test then calls Start once for the first
 * frame, moves time with Frames, Seconds, RunToAfterStart or RunUntil, and acts through helpers
 * such as Kill. Loading the scene again runs the same builder with the same setup and replaces the
 * references.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Game.scene;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

/// <summary>What the fixture's selected level looks like.</summary>
internal sealed class LevelSetup
{
    /// <summary>
    /// BuildLevels makes at least eight slots, so the default 7 is the last of them; a higher index
    /// lengthens the array.
    /// </summary>
    public int index = 7;
    public int weapon;
    public LevelType type = LevelType.normal;

    /// <summary>Kills per wave; each wave gets that many enemies unless <see cref="enemiesPerWave"/> says otherwise.</summary>
    public int[] waves = [3];

    /// <summary>
    /// Enemies placed in each wave, indexed like waves, so it needs at least as many entries. With
    /// waves [3] and enemiesPerWave [5], five enemies stand in a wave whose waveEnemy is 3.
    /// </summary>
    public int[]? enemiesPerWave;
    public bool dontAutoRun = true;
    public bool helicopter;
    public bool sniper;
    /// <summary>
    /// Passed to the level and also used to size the row of black pellets, which has one pellet
    /// even when this is 0.
    /// </summary>
    public int headshotsRequired;
    public int seconds;
    public bool coverAndBarrier = true;
    public bool rain;

    /// <summary>Whether the player's input is enabled in the scene.</summary>
    public bool inputEnabled = true;

    /// <summary>
    /// Becomes both the current and the maximum health of the player, so the scene's player begins
    /// at full health whatever the number.
    /// </summary>
    public float sceneHealth = 100f;

    /// <summary>The selected level's slot in the game manager is left empty.</summary>
    public bool levelObjectMissing;

    /// <summary>The scene has no cutscene manager.</summary>
    public bool noCutscene;

    /// <summary>Cash the level pays.</summary>
    public int cash = 200;

    /// <summary>Where the store keeps its file; in memory when absent.</summary>
    public string? dataDir;
}

/// <summary>
/// A minimal gameplay scene: the game manager with every object it refers to, the level controller
/// with the kit's report hooks, a player and enemies made of the kit's components, the HUD counters
/// and one level object with its waves. Resets the game's process-wide statics first.
/// </summary>
internal sealed class GameplayFixture
{
    /// <summary>
    /// Length of one engine step in seconds. Seconds divides by it and rounds, so 2 s gives 40
    /// frames. Rounding matters because 0.15 / 0.05 comes out just below 3 in floating point and a
    /// plain cast would lose a frame.
    /// </summary>
    public const double Step = 0.05;
    public const string SceneName = "GAMEPLAY_Fixture";

    /// <summary>Scenes the end screens' buttons load; here each is an empty stand-in.</summary>
    public static readonly string[] OtherScenes = ["MAINMENU", "GAMEPLAY_Day", "GAMEPLAY_Night"];

    public readonly GameEngine engine;
    public readonly LevelSetup setup;
    /// <summary>
    /// This and the scene references below are assigned while the constructor loads the scene, so
    /// they are usable as soon as it returns. A reference copied into a local before a reload still
    /// points at the old scene.
    /// </summary>
    public GameManager gm = null!;
    public LevelController controller = null!;
    /// <summary>
    /// Stays null when the setup asks for no cutscene.
    /// </summary>
    public CutsceneManager cutscene = null!;
    public GameObject player = null!;
    public PlayerInput input = null!;
    public CharacterController characterController = null!;
    public Motor motor = null!;
    public Health health = null!;
    public Actor actor = null!;
    public NavMeshAgent agent = null!;
    public Animator animator = null!;
    public MovePlayerScript run = null!;
    public HelicopterCrouch crouch = null!;
    public GameObject autoRunCamera = null!;
    public Camera mainCamera = null!;
    private GameObject mainCameraObject = null!;
    public MouseLock mouseLock = null!;
    public Crosshair crosshair = null!;
    public GameObject scope = null!;
    public EnemyCount enemyCount = null!;
    public HeadshotCounter headshotCounter = null!;
    public GameObject[] bluePellets = null!;
    public GameObject[] blackPellets = null!;
    public Level level = null!;
    public GameObject levelObject = null!;
    /// <summary>
    /// Holds the enemies wave by wave in one flat list, and Enemy, Kill and SightOn index into it.
    /// With two waves of 3 and 2, index 3 is the first enemy of the second wave.
    /// </summary>
    public readonly List<GameObject> enemies = new();
    public readonly List<Wave> waves = new();
    public starFxController stars = null!;
    public GameObject[] starObjects = null!;
    public RevivePopUp revivePopUp = null!;

    /// <summary>Game time at which the level started (the first frame's start phase).</summary>
    public float levelStartTime;

    /// <summary>
    /// The order matters: statics are reset first, then the engine and its preferences are set up,
    /// and only then is the scene loaded, so its objects wake with all of that in place. No frame
    /// has run when this returns, which leaves a test room to change the scene before Start.
    /// </summary>
    public GameplayFixture(LevelSetup? setup = null)
    {
        this.setup = setup ?? new LevelSetup();
        ResetStatics(this.setup);
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        // The store is swapped before the scene loads, so scene code that reads preferences finds
        // the file's values. Two fixtures given the same directory can thus stand for two
        // sessions.
        if (this.setup.dataDir is { } dir) engine.Prefs = PreferenceStore.Open(dir, engine.Log);
        // Registered as a scene so a test can reload it as a retry would; the fields then point at the new scene.
        engine.Scenes.Register(SceneName, BuildScene);
        foreach (var other in OtherScenes) engine.Scenes.Register(other, () => _ = new GameObject(other));
        engine.Scenes.LoadNow(SceneName);
    }

    /// <summary>
    /// Level and weapon are written after the reset, so the new scene finds the setup's choice and
    /// nothing left by an earlier test.
    /// </summary>
    public static void ResetStatics(LevelSetup setup)
    {
        GameStatics.Reset();
        LevelManager.selectedLevel = setup.index;
        WeaponManager.selectedWeapon = setup.weapon;
    }

    /// <summary>
    /// Switches the object off before handing it back, so the caller adds components to an object
    /// that is already inactive. Without a parent the object is a root of the scene.
    /// </summary>
    private static GameObject Obj(string name, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        if (!active) go.SetActive(false);
        return go;
    }

    private static Text TextOn(string name, Transform? parent = null) => Obj(name, parent: parent).AddComponent<Text>();

    private void BuildScene()
    {
        var s = setup;
        // A reload runs this method again on the same lists. Without clearing them, Enemy(0) would
        // still return an object of the previous scene, and the new level would be given the old
        // enemies too.
        enemies.Clear();
        waves.Clear();
        // The camera's mouse-lock takes the cursor when it wakes; the game manager, made after it, frees it again.
        BuildCamera();
        var gmObject = Obj("GameManager");
        gm = gmObject.AddComponent<GameManager>();
        gm.MainCamera = mainCameraObject;
        var controllerObject = Obj("LevelController");
        controller = controllerObject.AddComponent<LevelController>();
        // A fixed multiplier keeps the cash sums that tests expect independent of the component's
        // default.
        controller.headshotCashMultiplier = 10;
        controllerObject.AddComponent<CharacterReports>();

        gm.environment = Obj("Environment", active: false);
        gm.LoadingScreenObj = Obj("LoadingScreen", active: false);
        gm.levelComplete = Obj("LevelComplete");
        gm.scores = Obj("Scores");
        // The three result texts are told apart only by their object names under the scores
        // object; the fixture keeps no field for them.
        foreach (var score in new[] { "total_kills", "head_shots", "total_cash" }) TextOn(score, gm.scores.transform);
        gm.FXCanvas = Obj("FXCanvas", active: false);
        gm.FX_Stars = Obj("FX_Stars", parent: gm.FXCanvas.transform);
        stars = gm.FX_Stars.AddComponent<starFxController>();
        stars.delay = 0.5f;
        starObjects = new GameObject[3];
        // The stars start switched off, so a test can tell which ones have been lit by looking at
        // their active state.
        for (int i = 0; i < 3; i++) starObjects[i] = Obj($"Star{i}", active: false, parent: gm.FX_Stars.transform);
        stars.starFX = starObjects;
        gm.levelFailed = Obj("LevelFailed");
        gm.pause = Obj("Pause");
        gm.levelDescription = TextOn("LevelDescription");
        gm.sniperText = Obj("SniperText", active: false);
        gm.hintText = TextOn("HintText");
        gm.Timer = Obj("Timer", active: false);
        gm.TimerText = TextOn("TimerText", gm.Timer.transform);
        gm.revivePanel = Obj("RevivePanel", active: false);
        revivePopUp = gm.revivePanel.AddComponent<RevivePopUp>();
        revivePopUp.revivePanel = gm.revivePanel;
        revivePopUp.timerText = TextOn("TimerText", gm.revivePanel.transform);
        gm.DoubleRewardObj = Obj("DoubleReward", active: false);
        gm.bloodEffect = Obj("BloodEffect");
        gm.bloodEffect.AddComponent<Animator>();
        gm.Heal = Obj("Heal", active: false);
        gm.BGM = Obj("BGM");
        gm.LevelSound = Obj("LevelSound", active: false);
        gm.mobileControls = Obj("MobileControls", active: false);
        gm.CutsceneCamera = Obj("CutsceneCamera", active: false);
        // Without rain these references are left unset, so the same scene also covers levels that
        // have no rain objects at all.
        if (s.rain)
        {
            gm.Rain = Obj("Rain", active: false);
            // The follower is added disabled on an object that is itself inactive, so both have to
            // be switched on before it can run.
            gm.Rain.AddComponent<RainFollowPlayer>().enabled = false;
            gm.RainSound = Obj("RainSound");
        }

        BuildHud();
        BuildPlayer();
        if (!s.noCutscene) BuildCutscene();
        BuildLevels();
    }

    private void BuildHud()
    {
        // Only the root of the HUD is off. Its children keep their own active flag, so switching
        // on the root is enough to show them, and tests can read a child's activeSelf separately
        // from the root's.
        gm.gameplayUI = Obj("GameplayUI", active: false);
        scope = Obj("Scope", parent: gm.gameplayUI.transform);
        var counterObject = Obj("EnemyCount", parent: gm.gameplayUI.transform);
        enemyCount = counterObject.AddComponent<EnemyCount>();
        enemyCount.count = TextOn("Count", counterObject.transform);
        enemyCount.TargetText = Obj("Target", parent: counterObject.transform);
        // The row has ten pellets whatever the number of enemies, so a larger wave has more
        // enemies than pellets.
        bluePellets = new GameObject[10];
        for (int i = 0; i < bluePellets.Length; i++) bluePellets[i] = Obj($"BluePellet{i}", parent: counterObject.transform);
        enemyCount.bluePellet = bluePellets;

        gm.headShotPanel = Obj("HeadshotPanel", active: false);
        headshotCounter = gm.headShotPanel.AddComponent<HeadshotCounter>();
        headshotCounter.count = TextOn("Count", gm.headShotPanel.transform);
        // One pellet for each required headshot, with a minimum of one so the array is never
        // empty: 3 required gives 3 pellets, 0 gives 1.
        blackPellets = new GameObject[Math.Max(setup.headshotsRequired, 1)];
        for (int i = 0; i < blackPellets.Length; i++) blackPellets[i] = Obj($"BlackPellet{i}", parent: gm.headShotPanel.transform);
        headshotCounter.blackPellet = blackPellets;
    }

    private void BuildCamera()
    {
        var cam = Obj("MainCamera");
        mainCamera = cam.AddComponent<Camera>();
        mouseLock = cam.AddComponent<MouseLock>();
        crosshair = cam.AddComponent<Crosshair>();
        mainCameraObject = cam;
    }

    private void BuildPlayer()
    {
        // The player is put together while inactive, so its components and their settings are
        // complete before anything switches it on.
        player = Obj("Player", active: false);
        animator = player.AddComponent<Animator>();
        motor = player.AddComponent<Motor>();
        motor.isPlayer = true;
        health = player.AddComponent<Health>();
        health.isPlayer = true;
        // Maximum and current health are set together; setting only one could leave the player
        // wounded or above the maximum from the start.
        health.health = health.maxHealth = setup.sceneHealth;
        characterController = player.AddComponent<CharacterController>();
        input = player.AddComponent<PlayerInput>();
        input.enabled = setup.inputEnabled;
        actor = player.AddComponent<Actor>();
        actor.side = Side.Player;
        agent = player.AddComponent<NavMeshAgent>();
        // The agent, the automatic run and the helicopter crouch all start disabled. Whichever of
        // them a test later finds enabled was therefore switched on by the game.
        agent.enabled = false;
        autoRunCamera = Obj("AutoRunCamera", active: false);
        // A rotation that differs from the default on two axes, so a view taken from this camera
        // can be recognised.
        autoRunCamera.transform.localRotation = Rotation.Euler(10f, 35f, 0f);
        run = player.AddComponent<MovePlayerScript>();
        run.autoRunCamera = autoRunCamera;
        run.enabled = false;
        crouch = player.AddComponent<HelicopterCrouch>();
        crouch.enabled = false;
        gm.player = player;
    }

    private void BuildCutscene()
    {
        var cutsceneObject = Obj("Cutscene");
        cutscene = cutsceneObject.AddComponent<CutsceneManager>();
        cutscene.briefingText = Obj("Briefing", parent: cutsceneObject.transform);
        cutscene.briefingText.AddComponent<Text>();
        cutscene.introEnemies = Obj("IntroEnemies", active: false);
    }

    private void BuildLevels()
    {
        var s = setup;
        // With index 7 there are 8 slots, with index 10 there are 11, so the selected index is
        // always inside the array for any index from 0 up.
        gm.levels = new GameObject[Math.Max(s.index + 1, 8)];
        for (int i = 0; i < gm.levels.Length; i++)
        {
            // The selected level's slot is skipped here and filled below with the full level; the
            // others only get an empty, inactive Level.
            if (i == s.index) continue;
            gm.levels[i] = Obj($"Level{i}", active: false);
            gm.levels[i].AddComponent<Level>();
        }

        levelObject = Obj($"Level{s.index}", active: false);
        gm.levels[s.index] = levelObject;
        level = levelObject.AddComponent<Level>();
        level.cash = s.cash;
        level.levelDescription = $"Level {s.index} briefing";
        level.levelType = s.type;
        level.dontAutoRun = s.dontAutoRun;
        level.helicopterLevel = s.helicopter;
        level.sniperLevel = s.sniper;
        level.headshots_required = s.headshotsRequired;
        level.timeInSeconds_required = s.seconds;
        level.totalEnemies = 99; // the level counts its own enemies when activated
        var start = Obj("PlayerStart", parent: levelObject.transform);
        // Away from the origin, so a player moved to the start can be told from one that was never
        // placed.
        start.transform.position = new Vector3(1f, 0f, 2f);
        level.playerPosInitial = start.transform;

        // Only the first wave's object starts active. The wave holds the kills it wants, while the
        // number of enemies built is worked out separately below.
        for (int w = 0; w < s.waves.Length; w++)
        {
            var wave = new Wave
            {
                waveObject = Obj($"Wave{w}", active: w == 0, parent: levelObject.transform),
                waveEnemy = s.waves[w],
            };
            var destination = Obj($"Destination{w}", parent: levelObject.transform);
            destination.transform.position = new Vector3(1f, 0f, 2f - 6f * (w + 1));
            wave.destination = destination.transform;
            if (s.coverAndBarrier)
            {
                // The cover starts active and the barrier inactive. When the setup turns the pair
                // off, both references stay unset on the wave.
                wave.cover = Obj($"Cover{w}", parent: levelObject.transform);
                wave.barrier = Obj($"Barrier{w}", active: false, parent: levelObject.transform);
            }
            int count = s.enemiesPerWave?[w] ?? s.waves[w];
            for (int e = 0; e < count; e++) enemies.Add(BuildEnemy($"Enemy{w}.{e}", wave.waveObject.transform));
            waves.Add(wave);
        }
        level.waves = waves.ToArray();
        level.enemies = enemies.ToArray();
        // Done last, after the level is fully built, so the fixture's own level, waves and enemies
        // still exist while the game manager finds nothing in the slot.
        if (s.levelObjectMissing) gm.levels[s.index] = null!;
    }

    /// <summary>
    /// Gives each enemy the same set of kit components. The enemy is active itself, so whether it
    /// is live in the scene depends on the wave and level objects above it.
    /// </summary>
    private static GameObject BuildEnemy(string name, Transform parent)
    {
        var enemy = Obj(name, parent: parent);
        enemy.AddComponent<Animator>();
        enemy.AddComponent<Motor>();
        enemy.AddComponent<Health>();
        enemy.AddComponent<Actor>();
        enemy.AddComponent<AISight>();
        enemy.AddComponent<AIMovement>();
        enemy.AddComponent<FighterBrain>();
        return enemy;
    }

    // Running ------------------------------------------------------------------------------------

    /// <summary>Runs the first frame, in which the scene starts (and the level, unless it is level 0).</summary>
    public GameplayFixture Start()
    {
        // The start time is read after this step, so later times are measured from the frame in
        // which the level started, not from the scene load.
        engine.Step(Step);
        levelStartTime = Time.time;
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.Step(Step);
    }

    /// <summary>Runs frames worth <paramref name="seconds"/> of game time at time scale 1.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Runs frames until the game time is <paramref name="seconds"/> after the level start.</summary>
    public void RunToAfterStart(double seconds)
    {
        // Compares in ticks and stops half a step early, so a small rounding error in the sum
        // cannot cost an extra frame. For a target of 1.05 s the loop ends at the first frame at
        // or past 1.025 s. It ends on game time only, so the game clock has to be running.
        long target = TimeState.ToTicks(levelStartTime + seconds);
        while (engine.TimeState.TimeTicks < target - TimeState.ToTicks(Step / 2)) engine.Step(Step);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        // The condition is tested before each step, so one that already holds costs no frame. With
        // the default 30 s, 600 frames may run before the assertion fails. Frames are counted
        // instead of game time, so the limit also works while the game is paused.
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i * Step < maxSeconds, $"condition not met within {maxSeconds} s");
            engine.Step(Step);
        }
    }

    public GameObject Enemy(int index) => enemies[index];

    /// <summary>Kills an enemy through the kit's damage path, as a gun would.</summary>
    public void Kill(int index, bool headHit = false) => Enemy(index).GetComponent<Health>()!.TakeDamage(10_000f, headHit);

    public bool SightOn(int index) => Enemy(index).GetComponent<AISight>()!.enabled;

    /// <summary>
    /// This and AllSightsOff are not opposites: with some sights on and some off both are false,
    /// and with no enemies both are true.
    /// </summary>
    public bool AllSightsOn => enemies.TrueForAll(e => e.GetComponent<AISight>()!.enabled);

    public bool AllSightsOff => enemies.TrueForAll(e => !e.GetComponent<AISight>()!.enabled);
}
