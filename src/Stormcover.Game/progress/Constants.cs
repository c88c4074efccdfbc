using Stormcover.Engine;

namespace Stormcover.Game.progress;

/// <summary>Progress queries over the store: level unlocks, stars, experience and the sound flag.</summary>
public partial class Constants
{
    public const string levelPref = "Level";
    public const string levelStarPrefs = "star";
    public const int totalStars = 3;
    public const int isSound = 1;

    public const string playerXPPref = "playerXP";
    public const string soundPref = "Sound";
    public const int defaultPlayerXP = 10;

    /// <summary>Experience needed for each player level (index = level). Never changed.</summary>
    public static readonly int[] playerLevelExperience =
        { 0, 10, 110, 310, 500, 1000, 2000, 5000, 10000, 15000, 20000, 5000000 };

    /// <summary>
    /// Level 0 is always open here, whatever the store holds. One of the game's two lock rules, on
    /// purpose: this one is for reads that may come before the menu's start-up write has opened
    /// level 0. Nothing in the game calls it yet; the level screen uses
    /// <see cref="LevelManager.isLevelLocked"/>.
    /// </summary>
    public static bool isLevelLocked(int levelNum)
        => levelNum != 0 && PlayerPrefs.GetInt(PrefKey.Join(levelPref, levelNum), 0) == 0;

    /// <summary>Opens the level after <paramref name="levelNum"/>; false (and no write) when it was open already.</summary>
    public static bool UnlockNextLevel(int levelNum)
    {
        string key = PrefKey.Join(levelPref, levelNum + 1);
        if (PlayerPrefs.GetInt(key, 0) != 0) return false;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    public int GetLevelStars(int levelNumber) => PlayerPrefs.GetInt(PrefKey.Join(levelStarPrefs, levelNumber), 0);

    /// <summary>Stores the stars of a level, at most <see cref="totalStars"/>, and returns what was stored.</summary>
    public int setLevelStars(int levelNumber, int stars)
    {
        int capped = Math.Min(stars, totalStars);
        PlayerPrefs.SetInt(PrefKey.Join(levelStarPrefs, levelNumber), capped);
        return capped;
    }

    /// <summary>Reads the experience; setting it adds to what is stored (counted from 0 when absent).</summary>
    public static int playerXP
    {
        get => PlayerPrefs.GetInt(playerXPPref, defaultPlayerXP);
        set
        {
            // Saturate rather than wrap: a huge award must not turn into negative experience.
            long sum = (long)PlayerPrefs.GetInt(playerXPPref, 0) + value;
            PlayerPrefs.SetInt(playerXPPref, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        }
    }

    /// <summary>The index of the last threshold reached; -1 below the first, 11 at five million and up.</summary>
    public static int playerLevel
    {
        get
        {
            int xp = playerXP;
            for (int i = 0; i < playerLevelExperience.Length; i++)
                if (xp < playerLevelExperience[i]) return i - 1;
            return playerLevelExperience.Length - 1;
        }
    }

    public static bool isXpReached(int xplevel) => playerLevel >= xplevel;

    /// <summary>
    /// The integer sound flag under "Sound". The settings screen keeps a float volume under the
    /// same key, and an integer read of a float gives the default, so the flag then reads true.
    /// </summary>
    public static bool IsSound
    {
        get => PlayerPrefs.GetInt(soundPref, isSound) != 0;
        set => PlayerPrefs.SetInt(soundPref, value ? 1 : 0);
    }
}
