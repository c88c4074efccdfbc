namespace Stormcover.Engine;

/// <summary>Developer keys the window host maps beside the game's inputs.</summary>
public static class DebugInputs
{
    /// <summary>N: the sandbox switches between day and night.</summary>
    public const string ToggleNight = "Toggle Night";
}
