using Stormcover.Engine;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

/// <summary>The store panel: free cash without an ad (the rewarded path is <see cref="UIManager.OnFreeCashYes"/>).</summary>
public sealed class Store : Component
{
    public const int freeCash = 1000;

    public void FreeCash()
    {
        CashManager.Add(freeCash);
        var ui = UIManager.instance;
        if (ui.IsAlive()) ui.UpdateCash();
    }
}
