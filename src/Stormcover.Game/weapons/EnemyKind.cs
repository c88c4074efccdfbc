namespace Stormcover.Game.weapons;

public enum EnemyKind
{
    /// <summary>Stands and fires bursts from a rifle.</summary>
    Rifleman,
    /// <summary>Far away, slow to react, one deadly shot at a time.</summary>
    Sniper,
    /// <summary>Armoured, long bursts from a machine gun.</summary>
    Heavy,
    /// <summary>Runs at the player with a blade; knife him or shoot him up close.</summary>
    Rusher,
}
