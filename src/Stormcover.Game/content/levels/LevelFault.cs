namespace Stormcover.Game.content.levels;

/// <summary>One thing wrong with a level file, printed as one line.</summary>
/// <param name="File">The file name as the player knows it (no directory).</param>
/// <param name="Level">The level's index, or null for a fault of the whole file.</param>
/// <param name="Field">Where in the level (or file) the fault is, e.g. "waves[1].waveEnemy"; may be empty.</param>
public sealed record LevelFault(string File, int? Level, string Field, string Message)
{
    public override string ToString()
    {
        string where = Level is { } l ? $"level {l}: " : "";
        string field = Field.Length > 0 ? $"{Field}: " : "";
        return $"{File}: {where}{field}{Message}";
    }
}
