using Stormcover.Engine;

namespace Stormcover.Game.progress;

/// <summary>
/// The selected level and the unlock and completion flags. Sits in the menu scene, whose start
/// opens level 0 before the player reaches the level screen.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The level chosen to play; shared by the menu and gameplay, never stored.</summary>
    public static int selectedLevel = 0;

    public const string levelPref = "Level";
    public const string levelCompletePref = "LevelCompleted";

    protected override void Start()
    {
        PlayerPrefs.SetInt(PrefKey.Join(levelPref, 0), 1);
    }

    /// <summary>
    /// No special case for level 0: the start-up write opens it. The rule the level screen reads
    /// (its buttons' locked look and the click on a level); that screen is still to come, so
    /// today only the tests call it. The other rule,
    /// <see cref="Constants.isLevelLocked"/>, keeps level 0 open without the write.
    /// </summary>
    public static bool isLevelLocked(int levelNum) => PlayerPrefs.GetInt(PrefKey.Join(levelPref, levelNum), 0) == 0;

    public static bool isLevelCompleted(int levelNum) => PlayerPrefs.GetInt(PrefKey.Join(levelCompletePref, levelNum), 0) == 1;

    /// <summary>A won level: marks it completed and opens the next one if it is still closed.</summary>
    public static void UnlockNextLevel(int levelNum)
    {
        PlayerPrefs.SetInt(PrefKey.Join(levelCompletePref, levelNum), 1);
        string next = PrefKey.Join(levelPref, levelNum + 1);
        if (PlayerPrefs.GetInt(next, 0) != 0) return;
        PlayerPrefs.SetInt(next, 1);
    }
}
