using Stormcover.Game.scene;
using Stormcover.Game.gameplay;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.progress;

namespace Stormcover;

/// <summary>--level N: straight into a level's gameplay scene; with --autoplay the bot plays it (or all of them).</summary>
public static class LevelLaunch
{
    /// <summary>The levels a launch plays: one, or every level for "all".</summary>
    public static IReadOnlyList<int> LevelsOf(int level)
        => level < 0 ? Enumerable.Range(0, GameplayScenes.LevelCount).ToArray() : [level];

    /// <summary>
    /// Checks that the levels can be started. On success <paramref name="scene"/> is the first
    /// level's scene and the level and weapon selections are set; otherwise <paramref name="error"/>
    /// is one line saying why.
    /// </summary>
    public static bool Prepare(LaunchOptions options, out string scene, out string error)
    {
        scene = "";
        error = "";
        if (options.Level is not { } level) return false;
        if (options.Scene is not null)
        {
            error = "use either --level or --scene, not both";
            return false;
        }
        var levels = LevelsOf(level);
        if (levels.Count == 0)
        {
            error = GameplayScenes.WhyNotPlayable(0) ?? $"{GameplayScenes.Catalog.File} holds no levels";
            return false;
        }
        foreach (int i in levels)
            if (GameplayScenes.WhyNotPlayable(i) is { } why)
            {
                error = why;
                return false;
            }
        int first = levels[0];
        LevelManager.selectedLevel = first;
        if (options.Weapon is { } w) WeaponManager.selectedWeapon = w;
        scene = GameplayScenes.SceneFor(first)!;
        return true;
    }

    /// <summary>The bot for an --autoplay --level launch, or null.</summary>
    public static AutoplayDirector? Director(GameEngine engine, LaunchOptions options)
    {
        if (!options.Autoplay || options.Level is not { } level) return null;
        // In a window one level stays on screen when it is over; a run of every level closes at its end.
        return new AutoplayDirector(engine, LevelsOf(level), Console.Out, quitWhenDone: options.Headless || level < 0) { Weapon = options.Weapon, Style = options.HumanBot ? BotStyle.Human : BotStyle.Sharp };
    }
}
