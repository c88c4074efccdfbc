using System.Globalization;

namespace Stormcover.Autoplay;

/// <summary>How one level went for the bot: the outcome routine the level flow started, or none.</summary>
public sealed record LevelResult(int level, string? outcome, float seconds, int kills, int headshots)
{
    public const string Completed = "LevelComplete";
    public const string Died = "LevelFailed";

    public bool completed => outcome == Completed;

    public override string ToString()
    {
        string what = outcome switch
        {
            null => string.Create(CultureInfo.InvariantCulture, $"no outcome after {seconds:0.0} s"),
            Died => string.Create(CultureInfo.InvariantCulture, $"died in {seconds:0.0} s"),
            _ => string.Create(CultureInfo.InvariantCulture, $"{outcome} in {seconds:0.0} s"),
        };
        return $"level {level}: {what}, kills {kills}, headshots {headshots}";
    }
}
