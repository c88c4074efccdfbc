using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.scene;

/// <summary>Keeps the rain over the player wherever they run.</summary>
public sealed class RainFollowPlayer : Component
{
    /// <summary>World height the rain object stays at.</summary>
    public float yDifference;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.player.IsAlive()) return;
        var p = gm.player.transform.position;
        transform.position = new Vector3(p.X, yDifference, p.Z);
    }
}
