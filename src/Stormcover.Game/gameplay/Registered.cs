using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>How a component becomes its scene's one registered <c>instance</c>.</summary>
public static class Registered
{
    /// <summary>
    /// The first live instance wins: <paramref name="self"/> takes the slot unless a live one holds
    /// it. One that was destroyed, or whose scene was unloaded, counts as absent. True when
    /// <paramref name="self"/> took it.
    /// </summary>
    public static bool FirstWins<T>(ref T? slot, T self) where T : EngineObject
    {
        if (slot.IsAlive()) return false;
        slot = self;
        return true;
    }

    /// <summary>The last one wins: <paramref name="self"/> takes the slot over whoever holds it.</summary>
    public static void LastWins<T>(ref T? slot, T self) where T : EngineObject => slot = self;
}
