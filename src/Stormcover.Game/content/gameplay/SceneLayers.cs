namespace Stormcover.Game.content.gameplay;

/// <summary>
/// Render layers of the gameplay scenes besides the kit's own (player 8, enemies 9, cover 10,
/// props 11, first-person weapons 12, corpses 13). The main camera stops drawing the small
/// ones a little way off, where they would only be a few pixels.
/// </summary>
internal static class SceneLayers
{
    public const int Default = 0;

    /// <summary>Window frames, doors, trim, pier posts: read as texture up close.</summary>
    public const int Detail = 14;

    /// <summary>Roof clutter, road markings, bollards: tiny past a few dozen metres.</summary>
    public const int Clutter = 15;

    public const float DetailDistance = 75f;
    public const float ClutterDistance = 50f;
    public const float PropsDistance = 140f;
}
