using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

public sealed partial class LevelController : ISlowsTime
{
    /// <summary>The pause screen and the revive offer run the fight in slow motion.</summary>
    public bool SlowsTime
    {
        get
        {
            var g = gm;
            if (g is null || !g.IsAlive()) return false;
            return (g.pause.IsAlive() && g.pause.activeInHierarchy) || (g.revivePanel.IsAlive() && g.revivePanel.activeInHierarchy);
        }
    }
}
