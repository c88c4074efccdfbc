using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>
/// One level of a gameplay scene: enemies, waves, player start, reward and goal. Its object is
/// inactive in the scene; the game manager activates the selected one.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Number of entries of <see cref="enemies"/>; counted when the level is activated.</summary>
    public int totalEnemies;

    public int cash;
    public Transform playerPosInitial = null!;

    /// <summary>The player starts in place with control, and the enemies see 2 seconds after the start.</summary>
    public bool dontAutoRun;

    /// <summary>The player fights from a fixed place and stays crouched.</summary>
    public bool helicopterLevel;

    /// <summary>Meant for a sniper rifle: a hint shows when another weapon is carried.</summary>
    public bool sniperLevel;

    public string levelDescription = "";
    public LevelType levelType;
    public int headshots_required;
    public int timeInSeconds_required;

    /// <summary>Every enemy of the level, all waves together.</summary>
    public GameObject[] enemies = [];

    public Wave[] waves = [];

    protected override void Awake() => totalEnemies = enemies.Length;
}
