using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.ads;
using Stormcover.Game.progress;
using Stormcover.Game.scene;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The hub of a gameplay scene: holds every object the level flow shows or hides, sets the scene
/// up when it loads and starts the level chosen in the menu (level 0 after its intro).
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public GameObject environment = null!;
    public GameObject LoadingScreenObj = null!;
    public GameObject levelComplete = null!;

    /// <summary>Parent of the result texts "total_kills", "head_shots" and "total_cash".</summary>
    public GameObject scores = null!;

    public GameObject FXCanvas = null!;
    public GameObject FX_Stars = null!;
    public GameObject levelFailed = null!;
    public GameObject pause = null!;
    public Text levelDescription = null!;
    public GameObject sniperText = null!;

    /// <summary>The reason line of the failure screen.</summary>
    public Text hintText = null!;

    public GameObject Timer = null!;
    public Text TimerText = null!;
    public GameObject revivePanel = null!;
    public GameObject DoubleRewardObj = null!;

    /// <summary>Full-screen blood overlay; the character kit plays its "damage" state when the player is hurt.</summary>
    public GameObject bloodEffect = null!;

    /// <summary>Rain effect with its follow component; not every scene has rain.</summary>
    public GameObject? Rain;

    /// <summary>Healing effect template copied at the player on a revive.</summary>
    public GameObject Heal = null!;

    public GameObject BGM = null!;
    public GameObject? RainSound;
    public GameObject LevelSound = null!;

    /// <summary>The in-game HUD; holds the enemy counter and the scope overlay child "Scope".</summary>
    public GameObject gameplayUI = null!;

    public GameObject mobileControls = null!;
    public GameObject headShotPanel = null!;

    /// <summary>The main camera, with the kit's mouse-lock and crosshair.</summary>
    public GameObject MainCamera = null!;

    public GameObject CutsceneCamera = null!;
    public GameObject player = null!;

    /// <summary>One object per level, indexed by level index; all inactive in the scene.</summary>
    public GameObject[] levels = [];

    public int currentLevelNumber;

    /// <summary>The level being played; set by the level activation.</summary>
    public Level? currentLevel;

    private bool _levelActivated;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
        TouchCursor.Release();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        // A scene reloaded from a paused or slowed game starts at normal speed.
        Time.timeScale = 1f;
        environment.SetActive(true);
        if (Rain.IsAlive()) Rain.SetActive(true);
    }

    protected override void Start()
    {
        LogAdEvent("Gameplay");
        currentLevelNumber = LevelManager.selectedLevel;
        if (currentLevelNumber != 0)
        {
            ActivateLevel(afterIntro: false);
            return;
        }
        // The first level waits for its intro to end or be skipped; without an intro it could never start.
        var cutscene = CutsceneManager.instance;
        if (!cutscene.IsAlive())
        {
            LeaveToMainMenu($"Level 0 has no intro cutscene in scene '{SceneManager.GetActiveScene().name}'; it cannot start.");
            return;
        }
        CutsceneCamera.SetActive(true);
        cutscene.introEnemies.SetActive(true);
    }

    /// <summary>A scene that cannot play its level says why in one line and goes back to the menu, not to a blank screen.</summary>
    private void LeaveToMainMenu(string why)
    {
        Debug.LogError(why + " Back to the main menu.");
        if (LoadingScreenObj.IsAlive()) LoadingScreenObj.SetActive(true);
        SceneManager.LoadSceneAsync(LevelController.MainMenuScene);
    }

    /// <summary>The intro has ended: the first level starts.</summary>
    public void StartGameAfterIntroCutscene() => ActivateLevel(afterIntro: true);

    private void ActivateLevel(bool afterIntro)
    {
        // Once per scene load: an intro that ends after being skipped must not start the level again.
        if (_levelActivated) return;
        int index = currentLevelNumber;
        var levelObject = index >= 0 && index < levels.Length ? levels[index] : null;
        var level = levelObject.IsAlive() ? levelObject.GetComponent<Level>() : null;
        if (level is null)
        {
            LeaveToMainMenu($"Level {index} has no level object in scene '{SceneManager.GetActiveScene().name}'; it cannot start.");
            return;
        }
        _levelActivated = true;

        if (Rain.IsAlive())
        {
            var follow = Rain.GetComponent<RainFollowPlayer>();
            if (follow is not null) follow.enabled = true;
        }
        if (afterIntro)
        {
            CutsceneCamera.SetActive(false);
            var cutscene = CutsceneManager.instance;
            if (cutscene.IsAlive()) cutscene.introEnemies.SetActive(false);
        }
        player.SetActive(true);
        levelComplete.SetActive(false);
        levelFailed.SetActive(false);
        pause.SetActive(false);
        FXCanvas.SetActive(false);
        gameplayUI.SetActive(true);
        mobileControls.SetActive(true);

        levelObject!.SetActive(true);
        currentLevel = level;
        levelDescription.text = level.levelDescription;

        // Slot 0 is unarmed in the kit, so weapon index i is slot i + 1.
        player.GetComponent<PlayerInput>()?.SelectWeaponSlot(WeaponManager.selectedWeapon + 1);

        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.StartLevel();
    }

    /// <summary>Plays a sound once on a temporary source that lives 2 seconds.</summary>
    public void PlayAudio(AudioClip clip) => PlayAudio(clip, 2f);

    /// <summary>Plays a sound once on a temporary source that lives <paramref name="PlayTime"/> seconds.</summary>
    public void PlayAudio(AudioClip clip, float PlayTime)
    {
        var holder = new GameObject("OneShotAudio");
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        Destroy(holder, PlayTime);
    }

    /// <summary>Asks for a full-screen ad.</summary>
    public void OnShowAds() => AdsManager.Instance?.ShowAdds();

    private static void LogAdEvent(string information) => AdsManager.Instance?.LogEvent(information);
}
