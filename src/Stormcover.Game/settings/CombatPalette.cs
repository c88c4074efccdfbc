using Stormcover.Engine;

namespace Stormcover.Game.settings;

/// <summary>
/// The colours that carry meaning in a fight: the crosshair, the hit markers and the enemy
/// markers. The colour-blind safe set keeps them apart by brightness and by a blue and orange
/// pair that red-green and blue-yellow colour blindness both tell apart.
/// </summary>
public sealed record CombatPalette(Color crosshair, Color bodyHit, Color headHit, Color enemyMarker)
{
    public static readonly CombatPalette Standard = new(
        new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0.95f), new Color(1f, 0.25f, 0.15f, 1f), Color.FromBytes(255, 96, 0));

    public static readonly CombatPalette ColourBlindSafe = new(
        Color.FromBytes(240, 228, 66, 235), Color.FromBytes(86, 180, 233), Color.FromBytes(230, 159, 0), Color.FromBytes(0, 114, 178));

    /// <summary>The palette the player chose; HUD pieces that mark enemies or hits read it.</summary>
    public static CombatPalette current => PlayerOptions.ColourBlindPalette ? ColourBlindSafe : Standard;
}
