using System.Globalization;

namespace Stormcover.Autoplay;

/// <summary>How one level went for the bot: the outcome the level flow showed (or none), the cash it paid and the stars.</summary>
public sealed record LevelResult(int level, string? outcome, float seconds, int kills, int headshots, int cash = 0, int stars = 0, bool revived = false)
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
        string revive = revived ? ", revived once" : "";
        return $"level {level}: {what}, kills {kills}, headshots {headshots}, cash {cash}, stars {stars}{revive}";
    }
}
