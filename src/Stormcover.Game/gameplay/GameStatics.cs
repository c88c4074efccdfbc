using Stormcover.Game.ads;
using Stormcover.Game.content.dev;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The game's statics are process-wide by design. A scene unload makes registered instances count
/// as absent, but a new engine (a test, a benchmark) starts from scratch: this puts every one of
/// them back as a fresh process has it. A new static belongs here too; a test holds it to that.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.instance = null;
        LevelController.instance = null;
        CutsceneManager.instance = null;
        EnemyCount.instance = null;
        HeadshotCounter.instance = null;
        ControllButton.instance = null;
        GrenadeManager.instance = null;
        RevivePopUp.instance = null;
        menus.LevelSelection.instance = null;
        AdsManager.instance = null;
        AdsManager.rewardType = null;
        AdsManager.reward = 0;
        GenericPopup.instance = null;
        RateUS_Popup.instance = null;
        LevelController.ForgetOutcomeListeners();

        LevelManager.selectedLevel = 0;
        WeaponManager.selectedWeapon = 0;

        GameplayScenes.UseShippedLevels();
        SandboxScene.StartAtNight = false;
        RangeScene.ScriptedFight = false;

        // The kit's hooks the game fills.
        CharacterKit.Reports = null;
        CharacterKit.Grenades = null;
        TouchControlsVisibility.Reset();

        Stormcover.Game.settings.UICustomization.Instance = null;
        Stormcover.Game.settings.LayoutGrid.enabled = false;
        Stormcover.Game.settings.PlayerOptions.Reset();
    }
}
