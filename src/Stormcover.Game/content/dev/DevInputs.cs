namespace Stormcover.Game.content.dev;

/// <summary>Developer keys the program binds beside the game's inputs.</summary>
public static class DevInputs
{
    /// <summary>N: the sandbox switches between day and night.</summary>
    public const string ToggleNight = "Toggle Night";

    /// <summary>The letter keys and the buttons they hold.</summary>
    public static readonly IReadOnlyList<(char Letter, string Button)> Keys = [('N', ToggleNight)];
}
