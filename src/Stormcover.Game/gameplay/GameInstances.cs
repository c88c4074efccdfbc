using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The game's registered instances are process-wide. A scene unload makes them count as absent,
/// but a new engine (a test, a benchmark) starts from scratch: this forgets them all at once.
/// </summary>
public static class GameInstances
{
    public static void ForgetAll()
    {
        GameManager.instance = null;
        LevelController.instance = null;
        CutsceneManager.instance = null;
        EnemyCount.instance = null;
        HeadshotCounter.instance = null;
        ControllButton.instance = null;
        CharacterKit.Reports = null;
        CharacterKit.Grenades = null;
    }
}
