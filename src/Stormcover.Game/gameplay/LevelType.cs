namespace Stormcover.Game.gameplay;

// Member names are the words levels.json uses for a level's goal, so they keep the file's spelling.

/// <summary>The goal of a level.</summary>
public enum LevelType
{
    /// <summary>Clear every wave.</summary>
    normal = 0,

    /// <summary>Clear every wave with at least the required number of headshot kills.</summary>
    headshots = 1,

    /// <summary>Clear every wave before the countdown runs out.</summary>
    time_based = 2,
}
