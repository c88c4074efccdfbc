namespace Stormcover.Kits.character;

/// <summary>Render and physics layers the kit puts its objects on.</summary>
public static class KitLayers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Cover = 10;
    public const int Props = 11;
    /// <summary>First-person weapon models: drawn only by the weapon camera.</summary>
    public const int FirstPerson = 12;
    /// <summary>Dead bodies: still pushed by explosions, no longer in the way of shots.</summary>
    public const int Corpse = 13;
}
