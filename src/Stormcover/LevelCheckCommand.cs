using Stormcover.Game.gameplay;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;

namespace Stormcover;

/// <summary>--check-levels: validates a level file without starting the game.</summary>
public static class LevelCheckCommand
{
    public static int Run(string? file) => Run(file, Console.Out, Console.Error);

    /// <summary>Prints one line per fault (exit 1) or a one-line summary (exit 0).</summary>
    public static int Run(string? file, TextWriter output, TextWriter errors)
    {
        var catalog = LevelCatalog.Load(file ?? LevelCatalog.DefaultPath);
        if (!catalog.IsValid)
        {
            foreach (var fault in catalog.Faults) errors.WriteLine(fault.ToString());
            return 1;
        }
        output.WriteLine(Summary(catalog));
        return 0;
    }

    /// <summary>
    /// --levels FILE: plays a modder's file in place of the shipped one, once it checks clean;
    /// otherwise prints the checker's lines and one line saying the file is refused.
    /// </summary>
    public static bool TryUse(string file, TextWriter errors)
    {
        var catalog = LevelCatalog.Load(file);
        if (!catalog.IsValid)
        {
            foreach (var fault in catalog.Faults) errors.WriteLine(fault.ToString());
            errors.WriteLine($"stormcover: the level file '{file}' is refused ({catalog.Faults.Count} {(catalog.Faults.Count == 1 ? "fault" : "faults")} above); the game's own levels are untouched");
            return false;
        }
        GameplayScenes.Catalog = catalog;
        return true;
    }

    public static string Summary(LevelCatalog catalog)
    {
        var levels = catalog.Levels;
        int night = levels.Count(l => l.Map == LevelMap.harbour);
        int Goal(LevelType g) => levels.Count(l => l.LevelType == g);
        int enemies = levels.Sum(l => l.Enemies.Count), waves = levels.Sum(l => l.Waves.Count);
        return $"{catalog.File}: {levels.Count} levels OK ({levels.Count - night} day, {night} night; "
            + $"{Goal(LevelType.normal)} normal, {Goal(LevelType.headshots)} headshots, {Goal(LevelType.time_based)} time_based; "
            + $"{levels.Count(l => l.SniperLevel)} sniper, {levels.Count(l => l.HelicopterLevel)} helicopter, {levels.Count(l => l.DontAutoRun)} dontAutoRun; "
            + $"{enemies} enemies in {waves} waves)";
    }
}
