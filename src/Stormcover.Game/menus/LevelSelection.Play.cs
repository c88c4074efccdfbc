using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

// The play step of the level screen. It is also the gameplay's next-level step, where no level
// screen exists, so it is static and touches nothing of the screen but its selection.
public sealed partial class LevelSelection : Component
{
    /// <summary>The first level screen that was enabled.</summary>
    public static LevelSelection? instance;

    /// <summary>The level last selected or started on this screen.</summary>
    public int currentlySelected;

    /// <summary>
    /// Starts the level in <see cref="LevelManager.selectedLevel"/>: shows the loading screen of the
    /// scene it is called from, may ask for a full-screen ad, and loads the level's gameplay scene.
    /// A level outside the game or still locked is ignored.
    /// </summary>
    public static void PlaySelectedLevel()
    {
        int level = LevelManager.selectedLevel;
        if (instance.IsAlive()) instance.currentlySelected = level;
        if (level < 0 || level > LastPlayableLevel) return;
        if (GameplayScenes.SceneFor(level) is not { } scene) return;
        if (LevelManager.isLevelLocked(level)) return;

        bool fromMenu = false;
        ShowMenuLoading(ref fromMenu);
        if (!fromMenu)
        {
            var gm = GameManager.instance;
            if (gm.IsAlive())
            {
                if (gm.LoadingScreenObj.IsAlive()) gm.LoadingScreenObj.SetActive(true);
                // The next-level button has just shown its own ad moment; no second one.
                var controller = LevelController.instance;
                if (controller.IsAlive() && !controller.fromLevelComplete) gm.OnShowAds();
            }
        }
        SceneManager.LoadSceneAsync(scene);
    }

    /// <summary>The last level that can be played; the buttons above it announce more to come.</summary>
    public const int LastPlayableLevel = 19;

    // Seam for the menu's half of this class: when the menu's UIManager is there (the call comes
    // from the menu scene), show its loading object, ask for its full-screen ad (OnShowAds) and
    // set fromMenu. Without an implementation the call is left out and the gameplay branch runs.
    static partial void ShowMenuLoading(ref bool fromMenu);
}
