namespace Stormcover.Game.content.levels;

// Member names are the words written in levels.json, so they keep the file's spelling.

/// <summary>What a level asks of the player; same names and values as the gameplay's level type.</summary>
public enum LevelGoal
{
    normal = 0,
    headshots = 1,
    time_based = 2,
}

/// <summary>The static map a level is fought on: the town by day, the harbour by night.</summary>
public enum LevelMap
{
    town,
    harbour,
}

public enum EnemyKind
{
    /// <summary>Standard soldier with an assault rifle.</summary>
    rifleman,
    /// <summary>Long range, slow fire, usually on a roof or far away.</summary>
    sniper,
    /// <summary>Armoured, more health, machine gun.</summary>
    heavy,
    /// <summary>Charges towards the player; the knife is the answer.</summary>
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
