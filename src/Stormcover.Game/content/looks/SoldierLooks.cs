using Stormcover.Engine;

namespace Stormcover.Game.content.looks;

/// <summary>The colours the game's soldiers are built in.</summary>
public static class SoldierLooks
{
    /// <summary>The player's squad: desert tan fatigues, olive kit.</summary>
    public static readonly HumanoidLook Player = new(
        Color.FromBytes(176, 152, 112), Color.FromBytes(98, 104, 66), Color.FromBytes(214, 168, 132),
        Color.FromBytes(104, 112, 72), Color.FromBytes(64, 52, 40), Color.FromBytes(58, 52, 44),
        Color.FromBytes(44, 44, 46), Color.FromBytes(255, 96, 0));

    /// <summary>Hostiles: charcoal fatigues, red arm band.</summary>
    public static readonly HumanoidLook Enemy = new(
        Color.FromBytes(72, 76, 82), Color.FromBytes(44, 48, 52), Color.FromBytes(196, 150, 118),
        Color.FromBytes(36, 38, 42), Color.FromBytes(30, 30, 32), Color.FromBytes(30, 30, 32),
        Color.FromBytes(28, 28, 30), Color.FromBytes(190, 30, 30));
}
