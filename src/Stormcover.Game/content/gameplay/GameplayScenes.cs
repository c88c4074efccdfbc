using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using Stormcover.Engine;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// The two gameplay scenes by name, and the level file they are built from. The file says which
/// map each level is fought on, and so which scene plays it: the town by day, the harbour by night.
/// </summary>
public static class GameplayScenes
{
    public const string Day = "GAMEPLAY_Day";
    public const string Night = "GAMEPLAY_Night";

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

    /// <summary>How many levels the game has, from the level file.</summary>
    public static int LevelCount => Catalog.LevelCount;

    public static LevelMap MapOf(bool night) => night ? LevelMap.harbour : LevelMap.town;

    public static string SceneOf(LevelMap map) => map == LevelMap.harbour ? Night : Day;

    /// <summary>The scene that plays <paramref name="level"/>, or null when the file has no such level or no map for it.</summary>
    public static string? SceneFor(int level) => Catalog.MapOf(level) is { } map ? SceneOf(map) : null;

    /// <summary>The level indices a scene plays, in order.</summary>
    public static IEnumerable<int> LevelsOf(bool night) => Catalog.LevelsOn(MapOf(night));

    /// <summary>Why a level cannot be started, in one line; null when it can.</summary>
    public static string? WhyNotPlayable(int level)
    {
        var catalog = Catalog;
        // A broken file says why below; a level number the file does not have is said here.
        if (!catalog.FileBroken && !catalog.Exists(level)) return $"level {level} does not exist (levels are 0 to {catalog.LevelCount - 1})";
        if (catalog.TryGetPlayable(level, out _)) return null;
        var faults = catalog.FaultsOf(level).ToList();
        if (faults.Count == 0) return $"level {level} is not in {catalog.File}";
        string more = faults.Count > 1 ? $" (and {faults.Count - 1} more; run --check-levels)" : "";
        return $"level {level} cannot be started: {faults[0]}{more}";
    }
}
