using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>
/// A component that may hold the time scale below 1 on purpose (the pause screen, the revive
/// countdown, the layout editor, a full-screen ad) says so while it does.
/// </summary>
public interface ISlowsTime
{
    bool SlowsTime { get; }
}

/// <summary>Asks the game whether a time scale below 1 is wanted right now.</summary>
public static class SlowTime
{
    /// <summary>True when some live owner holds time slowed; otherwise the game should run at full speed.</summary>
    public static bool TimeScaleExpected() => Owner() is not null;

    /// <summary>The component that holds time slowed now, or null.</summary>
    public static Component? Owner()
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return null;
        var all = engine.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ISlowsTime s && all[i].isActiveAndEnabled && !all[i].IsDestroyed && s.SlowsTime) return all[i];
        return null;
    }
}
