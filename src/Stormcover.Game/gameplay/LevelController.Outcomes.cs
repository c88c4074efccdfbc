using System.Collections;
using System.Globalization;
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Engine.UI;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

/// <summary>What the end screen shows once a level is over (or a death is offered its revive).</summary>
public sealed record LevelOutcome(string outcome, int cash, int stars, string reason, bool reviveOffered);

// The four ways a level ends, the reward of a won level and the end screens' buttons.
public sealed partial class LevelController
{
    public const string MainMenuScene = "MAINMENU";
    public const string HintDied = "YOU DIED!";
    public const string HintTimeOut = "YOU RAN OUT OF TIME!";

    /// <summary>Raised with the outcome's name when the level flow starts one.</summary>
    public static event Action<string>? OutcomeStarted;

    /// <summary>Raised when an end screen comes up: the level-complete screen or a failure screen.</summary>
    public static event Action<LevelOutcome>? OutcomeShown;

    /// <summary>Drops every listener of the outcome events; part of the game's reset.</summary>
    internal static void ForgetOutcomeListeners()
    {
        OutcomeStarted = null;
        OutcomeShown = null;
    }

    /// <summary>Name of the outcome started in this attempt, if any.</summary>
    public string? startedOutcome;

    /// <summary>Stars earned by a completed level (1 to 3); 0 until the level is won.</summary>
    public int stars;

    /// <summary>The double reward has been granted once; its button stays hidden from then on.</summary>
    public bool doubleRewardGranted;

    /// <summary>
    /// The level is decided for good (won, failed on headshots or time, or a death past its
    /// revive): nothing of the wave flow runs any more.
    /// </summary>
    public bool levelOver { get; private set; }

    private static readonly WaitForSeconds CompleteDelay = new(3f);
    private static readonly WaitForSeconds HeadshotFailDelay = new(3f);
    private static readonly WaitForSeconds TimeOutDelay = new(0.5f);

    private int LevelNumber => LevelManager.selectedLevel;

    public IEnumerator LevelComplete()
    {
        RecordOutcome(nameof(LevelComplete));
        EndWaveFlow();
        yield return CompleteDelay;

        AdsManager.Instance?.LogEvent("Level_Complete_" + LevelNumber.ToString(CultureInfo.InvariantCulture));
        levelIsCompleted = true;
        HoldViewWithoutPlayer();
        gm.player.SetActive(false);
        SetCrosshair(false);
        ReleaseCursors();
        UpdateScore();
        LevelManager.UnlockNextLevel(LevelManager.selectedLevel);
        if (RewardedAdReady() && !doubleRewardGranted) gm.DoubleRewardObj.SetActive(true);
        if (reviveCount > 0) gm.OnShowAds();
        gm.BGM.SetActive(false);
        if (gm.RainSound.IsAlive()) gm.RainSound.SetActive(false);
        gm.levelComplete.SetActive(true);
        gm.mobileControls.SetActive(false);
        gm.gameplayUI.SetActive(false);
        SetCrouchKeeper(false);
        gm.FXCanvas.SetActive(true);
        gm.LevelSound.SetActive(true);
        var rateUs = RateUS_Popup.instance;
        if (rateUs.IsAlive()) rateUs.CheckRateUS();
        OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelComplete), totalcash, stars, "", false));
    }

    /// <summary>Writes the results, pays the level's cash and works out the stars.</summary>
    public void UpdateScore()
    {
        SetScoreText("total_kills", totalEnemies.ToString(CultureInfo.InvariantCulture));
        SetScoreText("head_shots", levelHeadshot.ToString(CultureInfo.InvariantCulture));
        totalcash = CurrentLevel.cash + levelHeadshot * headshotCashMultiplier;
        // Paid here, once; a double reward adds the same again later.
        CashManager.Add(totalcash);
        SetScoreText("total_cash", totalcash.ToString(CultureInfo.InvariantCulture) + "$");

        stars = StarsFor(LevelManager.selectedLevel, levelHeadshot, totalEnemies);
        var fx = gm.FX_Stars.IsAlive() ? gm.FX_Stars.GetComponent<starFxController>() : null;
        if (fx is not null) fx.ea = stars;
    }

    /// <summary>The first level always earns three stars; otherwise the headshot share decides: 40 % two, 70 % three.</summary>
    public static int StarsFor(int level, int headshots, int enemies)
    {
        if (level == 0) return 3;
        double share = enemies > 0 ? (double)headshots / enemies * 100.0 : 0.0;
        if (share >= 70.0) return 3;
        return share >= 40.0 ? 2 : 1;
    }

    private void SetScoreText(string child, string value)
    {
        var t = gm.scores.IsAlive() ? gm.scores.transform.Find(child) : null;
        var text = t?.gameObject.GetComponent<Text>();
        if (text is not null) text.text = value;
    }

    /// <summary>The player has died (after the kit's delay): the failure screen, and the revive offer if an ad is ready.</summary>
    public void LevelFailed()
    {
        // A death after the level was decided changes nothing.
        if (levelOver) return;
        RecordOutcome(nameof(LevelFailed));
        if (playerDead) gm.hintText.text = HintDied;
        gm.levelFailed.SetActive(true);
        // The failure screen and the revive offer are worked with the pointer, not looked around with it.
        ReleaseCursors();
        if (RewardedAdReady())
        {
            gm.revivePanel.SetActive(true);
            StartCoroutine(nameof(CheckRevive));
            OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelFailed), 0, 0, gm.hintText.text, reviveCount > 0));
            return;
        }
        AdsManager.Instance?.LogEvent("Level_Failed_" + LevelNumber.ToString(CultureInfo.InvariantCulture));
        // No revive can follow: the attempt is over, though the HUD and the enemies stay.
        EndWaveFlow();
        OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelFailed), 0, 0, gm.hintText.text, false));
    }

    public IEnumerator LevelFailedHeadshots()
    {
        RecordOutcome(nameof(LevelFailedHeadshots));
        EndWaveFlow();
        yield return HeadshotFailDelay;

        AdsManager.Instance?.LogEvent("Level_Failed" + LevelNumber.ToString(CultureInfo.InvariantCulture));
        gm.revivePanel.SetActive(false);
        SetPlayerInput(false);
        SetCrosshair(false);
        ReleaseCursors();
        gm.mobileControls.SetActive(false);
        gm.gameplayUI.SetActive(false);
        SetCrouchKeeper(false);
        gm.levelFailed.SetActive(true);
        gm.hintText.text = HeadshotHint(CurrentLevel.headshots_required);
        if (reviveCount > 0) gm.OnShowAds();
        OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelFailedHeadshots), 0, 0, gm.hintText.text, false));
    }

    public static string HeadshotHint(int required)
        => "YOU NEED TO GET " + required.ToString(CultureInfo.InvariantCulture) + " HEADSHOTS TO COMPLETE THE LEVEL!";

    public IEnumerator LevelFailedTimeBased()
    {
        RecordOutcome(nameof(LevelFailedTimeBased));
        EndWaveFlow();
        yield return TimeOutDelay;

        AdsManager.Instance?.LogEvent("Level_Failed_Time_Based_" + LevelNumber.ToString(CultureInfo.InvariantCulture));
        gm.revivePanel.SetActive(false);
        SetPlayerInput(false);
        SetEnemiesActive(false);
        gm.hintText.text = HintTimeOut;
        SetCrosshair(false);
        ReleaseCursors();
        gm.mobileControls.SetActive(false);
        gm.gameplayUI.SetActive(false);
        SetCrouchKeeper(false);
        gm.levelFailed.SetActive(true);
        if (reviveCount > 0) gm.OnShowAds();
        OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelFailedTimeBased), 0, 0, gm.hintText.text, false));
    }

    /// <summary>The double-reward button: a rewarded ad that pays the level's cash once more.</summary>
    public void GetDoubleReward()
    {
        if (doubleRewardGranted) return;
        AdsManager.Instance?.ShowRewardedAd("DoubleCash", totalcash);
    }

    /// <summary>The reward dispatch has paid the double reward: the button goes, so it cannot pay again.</summary>
    public void OnDoubleRewardGranted()
    {
        doubleRewardGranted = true;
        if (gm.DoubleRewardObj.IsAlive()) gm.DoubleRewardObj.SetActive(false);
    }

    public void GoMainMenu()
    {
        Time.timeScale = 1f;
        gm.LoadingScreenObj.SetActive(true);
        if (reviveCount > 0 && !levelIsCompleted) gm.OnShowAds();
        SceneManager.LoadSceneAsync(MainMenuScene);
    }

    public void RetryLevel()
    {
        Time.timeScale = 1f;
        gm.LoadingScreenObj.SetActive(true);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void NextLevel()
    {
        if (LevelManager.selectedLevel <= 18)
        {
            LevelManager.selectedLevel += 1;
            fromLevelComplete = true;
            LevelSelection.PlaySelectedLevel();
            return;
        }
        var popups = GenericPopup.instance;
        if (popups.IsAlive()) popups.ShowPopup("Success", "HOLD UP!", "MORE LEVELS WILL BE COMING SOON!", false);
    }

    // A scene started without the start-up scene (a test, --level) has no ad manager: no ad is ready then.
    private static bool RewardedAdReady() => AdsManager.Instance is { } ads && ads.IsRewardedAd();

    private void RecordOutcome(string outcome)
    {
        startedOutcome = outcome;
        OutcomeStarted?.Invoke(outcome);
    }

    /// <summary>The level is decided: any wave change under way stops, and no sight or run follows.</summary>
    private void EndWaveFlow()
    {
        levelOver = true;
        StopCoroutine(nameof(LoadNextWave));
        levelLoad = false;
        waveLoadComplete = false;
        var run = gm.player.IsAlive() ? gm.player.GetComponent<MovePlayerScript>() : null;
        run?.Halt();
    }

    /// <summary>
    /// The player's camera goes with the player; the scene's other camera takes its place, so the
    /// dimmed fight still shows behind the level-complete screen.
    /// </summary>
    private void HoldViewWithoutPlayer()
    {
        var view = gm.CutsceneCamera;
        if (!view.IsAlive() || !gm.MainCamera.IsAlive()) return;
        var eye = gm.MainCamera.transform;
        view.transform.SetParent(null);
        view.transform.position = eye.position;
        view.transform.rotation = eye.rotation;
        var from = gm.MainCamera.GetComponent<Camera>();
        var to = view.GetComponent<Camera>();
        if (from is not null && to is not null) to.fieldOfView = from.fieldOfView;
        view.SetActive(true);
    }

    private void SetCrosshair(bool on)
    {
        var crosshair = gm.MainCamera.IsAlive() ? gm.MainCamera.GetComponent<Crosshair>() : null;
        if (crosshair is not null) crosshair.enabled = on;
    }

    private static void ReleaseCursors()
    {
        TouchCursor.Release();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private void SetCrouchKeeper(bool on)
    {
        var crouch = gm.player.IsAlive() ? gm.player.GetComponent<HelicopterCrouch>() : null;
        if (crouch is not null) crouch.enabled = on;
    }

    private void SetPlayerInput(bool on)
    {
        var input = gm.player.IsAlive() ? gm.player.GetComponent<PlayerInput>() : null;
        if (input is not null) input.enabled = on;
    }

    private void SetEnemiesActive(bool on)
    {
        foreach (var enemy in CurrentLevel.enemies)
            if (enemy.IsAlive()) enemy.SetActive(on);
    }
}
