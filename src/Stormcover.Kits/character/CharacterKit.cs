using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>What the kit tells the game about kills, deaths and damage.</summary>
public interface ICharacterReports
{
    /// <summary>An enemy's motor dies while it is alive; called before it is marked dead.</summary>
    void OnEnemyKilled(Motor enemy);

    /// <summary>The player's motor dies while it is alive; called before it is marked dead.</summary>
    void OnPlayerKilled(Motor player);

    /// <summary>A kill whose last hit struck the head; called before the motor dies.</summary>
    void OnHeadshotKill(Health victim);

    /// <summary>The full-screen blood overlay; its state "damage" plays when the player is hurt.</summary>
    Animator? FindDamageAnimator();

    /// <summary>The player has lain dead for the reset-on-death delay.</summary>
    void OnPlayerResetAfterDeath();
}

/// <summary>The grenade stock the kit asks before taking and tells on each throw.</summary>
public interface IGrenadeReports
{
    int grenadeCount { get; }

    /// <summary>A grenade was asked for with none left.</summary>
    void OutOfGrenades();

    /// <summary>A throw has started: one grenade is spent.</summary>
    void UpdateGrenadeCount();
}

/// <summary>
/// Where the game plugs its report hooks in. A hook that is a destroyed engine object counts as
/// absent, so a scene that unloaded never hears from the kit again.
/// </summary>
public static class CharacterKit
{
    private static ICharacterReports? _reports;
    private static IGrenadeReports? _grenades;

    public static ICharacterReports? Reports
    {
        get => Alive(_reports);
        set => _reports = value;
    }

    public static IGrenadeReports? Grenades
    {
        get => Alive(_grenades);
        set => _grenades = value;
    }

    /// <summary>The registered grenade stock, else one the character carries itself.</summary>
    internal static IGrenadeReports? GrenadesFor(Component character)
        => Grenades ?? character.GetComponent<IGrenadeReports>();

    private static T? Alive<T>(T? hook) where T : class
        => hook is EngineObject o && !o.IsAlive() ? null : hook;
}
