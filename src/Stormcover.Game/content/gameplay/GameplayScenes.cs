using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using Stormcover.Engine;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.content.gameplay;

/// <summary>The two gameplay scenes by name, and the level file they are built from.</summary>
public static class GameplayScenes
{
    public const string Day = LevelScenes.DayScene;
    public const string Night = LevelScenes.NightScene;

    private static LevelCatalog? _catalog;

    /// <summary>The levels the scenes are built from: the shipped file unless a test or tool sets another.</summary>
    public static LevelCatalog Catalog
    {
        get => _catalog ?? LevelCatalog.Shipped;
        set => _catalog = value;
    }

    /// <summary>Goes back to the shipped level file.</summary>
    public static void UseShippedLevels() => _catalog = null;

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(Day, static () => GameplaySceneBuilder.Build(night: false));
        scenes.Register(Night, static () => GameplaySceneBuilder.Build(night: true));
    }

    /// <summary>The level indices a scene plays, in order.</summary>
    public static IEnumerable<int> LevelsOf(bool night)
    {
        for (int i = 0; i < LevelScenes.LevelCount; i++)
            if (LevelScenes.IsNight(i) == night) yield return i;
    }

    /// <summary>Why a level cannot be started, in one line; null when it can.</summary>
    public static string? WhyNotPlayable(int level)
    {
        if (!LevelScenes.IsPlayable(level)) return $"level {level} does not exist (levels are 0 to {LevelScenes.LevelCount - 1})";
        var catalog = Catalog;
        if (catalog.TryGetPlayable(level, out _)) return null;
        var faults = catalog.FaultsOf(level).ToList();
        if (faults.Count == 0) return $"level {level} is not in {catalog.File}";
        string more = faults.Count > 1 ? $" (and {faults.Count - 1} more; run --check-levels)" : "";
        return $"level {level} cannot be started: {faults[0]}{more}";
    }
}
