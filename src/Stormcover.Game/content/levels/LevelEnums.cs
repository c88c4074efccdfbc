namespace Stormcover.Game.content.levels;

// Member names are the words written in levels.json, so they keep the file's spelling.

/// <summary>The static map a level is fought on: the town by day, the harbour by night.</summary>
public enum LevelMap
{
    town,
    harbour,
}

public enum EnemyKind
{
    /// <summary>Stands and fires bursts from an assault rifle.</summary>
    rifleman,
    /// <summary>Far away or on a roof, slow to react, one deadly shot at a time.</summary>
    sniper,
    /// <summary>Armoured, more health, long bursts from a machine gun.</summary>
    heavy,
    /// <summary>Runs at the player with a blade; knife him or shoot him up close.</summary>
    rusher,
}

public enum CoverKind
{
    sandbags,
    crate_stack,
    low_wall,
    car,
    concrete_barrier,
}

public enum PropKind
{
    crate,
    barrel_explosive,
    barrel,
    car,
    truck,
    container,
    sandbags,
    fence,
    lamp,
    watchtower,
}
