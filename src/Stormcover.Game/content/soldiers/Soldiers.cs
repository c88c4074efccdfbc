/*
 * Bundles the finished parts of a player and of an enemy, so that code holding the bundle can
 * reach any of them directly. Neither type has logic of its own. Every property is required and
 * init-only: an object initializer that leaves one out does not compile, and no part can be
 * swapped for another afterwards. Only the references are fixed, so the objects behind them can
 * still change state during play.
 */
using Stormcover.Game.content.levels;
using Stormcover.Game.weapons;
using Stormcover.Game.content.weapons;
using Stormcover.Engine;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.content.soldiers;

/// <summary>The player as built: every part the level flow, the HUD and the settings reach.</summary>
public sealed class PlayerSoldier
{
    public required GameObject root { get; init; }
    public required PlayerInput input { get; init; }
    public required CharacterController controller { get; init; }
    public required Motor motor { get; init; }
    public required Health health { get; init; }
    public required Actor actor { get; init; }
    public required ResetOnDeath resetOnDeath { get; init; }
    public required NavMeshAgent agent { get; init; }
    public required CapsuleCollider body { get; init; }
    public required WeaponSelector selector { get; init; }
    public required FpsPlayerController fpsController { get; init; }
    public required Camera mainCamera { get; init; }
    public required Camera weaponCamera { get; init; }
    /// <summary>A camera beside the eye, inactive: the auto-run's view.</summary>
    public required GameObject autoRunCamera { get; init; }
    public required MouseLock mouseLock { get; init; }
    public required Crosshair crosshair { get; init; }
    public required RayFirer rayFirer { get; init; }
    /// <summary>The twelve first-person guns, by weapon index.</summary>
    public required IReadOnlyList<FpsGun> guns { get; init; }
    public required knife knife { get; init; }
    public required GrenadeThrower grenadeThrower { get; init; }
}

/// <summary>An enemy as built.</summary>
public sealed class EnemySoldier
{
    public required EnemyKind kind { get; init; }
    /// <summary>
    /// Root, motor, health, actor, agent and body carry the same names as in PlayerSoldier, but the
    /// two types share no base or interface, so code serving both must take each separately.
    /// </summary>
    public required GameObject root { get; init; }
    public required HumanoidRig rig { get; init; }
    public required Motor motor { get; init; }
    public required Health health { get; init; }
    public required Actor actor { get; init; }
    public required AISight sight { get; init; }
    public required AIMovement movement { get; init; }
    public required FighterBrain brain { get; init; }
    public required NavMeshAgent agent { get; init; }
    public required CapsuleCollider body { get; init; }
    public required HitZone head { get; init; }
    /// <summary>
    /// A single RayFirer is the enemy's weapon, where the player also has a gun list, a knife and a
    /// grenade thrower.
    /// </summary>
    public required RayFirer gun { get; init; }
}
