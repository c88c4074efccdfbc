namespace Stormcover.Engine;

/// <summary>The animator parameters a <see cref="CharacterPoser"/> reads.</summary>
public static class CharacterParams
{
    /// <summary>Float: 0 stands, 1 runs at full pace (values above 1 run faster).</summary>
    public const string MovementSpeed = "MovementSpeed";

    /// <summary>Bool: kneels behind cover.</summary>
    public const string Crouch = "Crouch";

    /// <summary>Bool: the gun is raised to the shoulder.</summary>
    public const string Aim = "Aim";

    /// <summary>Bool: falls and lies down; clearing it makes the character get up.</summary>
    public const string Dead = "Dead";

    /// <summary>Trigger: one shot's kick.</summary>
    public const string Fire = "Fire";

    /// <summary>Trigger: a flinch from a hit.</summary>
    public const string Hit = "Hit";
}
