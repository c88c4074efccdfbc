using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>One wave of a level: its enemies, the kills that clear it and where it is fought from.</summary>
[Serializable]
public sealed class Wave
{
    /// <summary>Parent of the wave's enemies. The first wave's is active in the level from the start.</summary>
    public GameObject waveObject = null!;

    /// <summary>Kills that clear the wave (the wave's kill count must equal it exactly).</summary>
    public int waveEnemy;

    /// <summary>Where the player runs to before fighting this wave, and where a revive puts them back.</summary>
    public Transform destination = null!;

    /// <summary>Cover at the wave's position; hidden when the run starts, shown once the player sets off.</summary>
    public GameObject? cover;

    /// <summary>Blocking object shown when the player arrives.</summary>
    public GameObject? barrier;
}
