using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

public sealed partial class LevelController : ISlowsTime
{
    /// <summary>
    /// The pause screen and the revive offer run the fight in slow motion, and so does the failure
    /// screen once a revive was asked for and its ad was missing or skipped: it stays slowed until
    /// the player leaves with one of its buttons.
    /// </summary>
    public bool SlowsTime
    {
        get
        {
            var g = gm;
            if (g is null || !g.IsAlive()) return false;
            return (g.pause.IsAlive() && g.pause.activeInHierarchy) || (g.revivePanel.IsAlive() && g.revivePanel.activeInHierarchy)
                || (g.levelFailed.IsAlive() && g.levelFailed.activeInHierarchy);
        }
    }
}
