namespace Stormcover.Game.content.levels;

/// <summary>Which gameplay scene, and so which map, each level is played in.</summary>
public static class LevelScenes
{
    public const int LevelCount = 20;
    public const string DayScene = "GAMEPLAY_Day";
    public const string NightScene = "GAMEPLAY_Night";

    public static bool IsPlayable(int level) => level >= 0 && level < LevelCount;

    public static bool IsNight(int level) => level is 6 or 8 or 9 or 10 or 12 or 14 or 15 or 17;

    /// <summary>The scene that plays <paramref name="level"/>, or null outside 0..19.</summary>
    public static string? SceneFor(int level) => !IsPlayable(level) ? null : IsNight(level) ? NightScene : DayScene;

    public static LevelMap? MapFor(int level) => !IsPlayable(level) ? null : IsNight(level) ? LevelMap.harbour : LevelMap.town;
}
