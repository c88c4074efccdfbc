/*
 * Builds players and enemies for the kit tests from engine objects and kit components, without any
 * level. Both builders create the root object first, hang eye, head and guns below it, wire the
 * component references by hand and return them in a plain holder, so tests can reach each part
 * without searching. An EnemyTuning supplies the numbers that make one enemy differ from another.
 * Characters face along negative Z at yaw 0, and a root's position is the point between its feet.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Kits.Tests;

/// <summary>A player built from kit parts alone: body, eye with the ray firer, and (when armed) the twelve guns.</summary>
internal sealed class KitPlayer
{
    public required GameObject root;
    public required CapsuleCollider body;
    public required Motor motor;
    public required Health health;
    public required Actor actor;
    public required CharacterController controller;
    public required Camera mainCamera;
    public required RayFirer rayFirer;
    /// <summary>
    /// Input, selector and guns are filled only for an armed player. Without a weapon index the
    /// first two stay null and the list stays empty.
    /// </summary>
    public PlayerInput input = null!;
    public WeaponSelector selector = null!;
    public Crosshair crosshair = null!;
    public List<FpsGun> guns = new();
}

/// <summary>An enemy built from kit parts alone: body, head zone, held rifle with its muzzle, sight, legs and brain.</summary>
internal sealed class KitEnemy
{
    public required GameObject root;
    public required CapsuleCollider body;
    public required HitZone head;
    public required GameObject heldGun;
    public required Transform muzzle;
    public required Motor motor;
    public required Health health;
    public required Actor actor;
    public required AISight sight;
    public required AIMovement movement;
    public required FighterBrain brain;
    public required RayFirer gun;
}

/// <summary>How an enemy fights: the numbers a builder tunes per kind of soldier.</summary>
internal sealed record EnemyTuning(string name, float health, float sightRange, float fieldOfView, float reaction, int burst,
    float shotInterval, float burstPause, float initialSpread, float minSpread, float tighten, float damage,
    bool rusher = false, bool glint = false, float runSpeed = 4f)
{
    /// <summary>
    /// The arguments are positional and mostly floats, so two swapped values still compile; check
    /// them against the record's order. Here they give a sight range of 48, a view of 120 degrees,
    /// a reaction of 0.8 s, and bursts of 3 shots 0.14 s apart with a pause of 1.6 s.
    /// </summary>
    public static readonly EnemyTuning Rifleman = new("rifleman", 100f, 48f, 120f, 0.8f, 3, 0.14f, 1.6f, 0.16f, 0.025f, 5f, 5f);
    /// <summary>
    /// Sees farther than the rifleman but through a narrower angle, reacts later and fires single
    /// shots. The glint flag makes Enemy add the extra object below the rifle.
    /// </summary>
    public static readonly EnemyTuning Sniper = new("sniper", 80f, 90f, 70f, 1.6f, 1, 0.1f, 3.4f, 0.05f, 0.004f, 6f, 30f, glint: true);
    /// <summary>
    /// Initial and minimum spread are equal, so there is nothing to tighten, and the damage per
    /// shot is 0.
    /// </summary>
    public static readonly EnemyTuning Rusher = new("rusher", 90f, 40f, 140f, 0.5f, 1, 0.1f, 1f, 0.1f, 0.1f, 1f, 0f, rusher: true, runSpeed: 5.2f);
}

/// <summary>Small soldiers for the kit tests; call inside <see cref="GameEngine.Build"/>.</summary>
internal static class KitSoldiers
{
    /// <summary>
    /// Shared by the eye object, the motor's standing eye height and the actor. The gun tests also
    /// work out their aiming angles from it, so changing it moves their aim too.
    /// </summary>
    public const float EyeHeight = 1.62f;

    /// <summary>A player at <paramref name="position"/> facing <paramref name="yaw"/>; with a weapon index it carries the twelve guns and draws that one on its first frame.</summary>
    public static KitPlayer Player(Vector3 position, float yaw, int weaponIndex = -1)
    {
        var root = new GameObject("Player") { layer = KitLayers.Player };
        root.transform.position = position;
        root.transform.rotation = Rotation.Euler(0, yaw, 0);
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = 1.8f;
        // The centre is half the height, which puts the bottom of the capsule at the root's
        // position: 0.9 - 1.8 / 2 = 0.
        body.center = new Vector3(0, 0.9f, 0);

        var eye = new GameObject("MainCamera", root.transform) { layer = KitLayers.Player };
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.isMain = true;
        var crosshair = eye.AddComponent<Crosshair>();
        var firer = eye.AddComponent<RayFirer>();
        firer.owner = root;

        var controller = root.AddComponent<CharacterController>();
        var motor = root.AddComponent<Motor>();
        motor.isPlayer = true;
        motor.eyePivot = eye.transform;
        motor.standingEyeHeight = EyeHeight;
        motor.bodyCollider = body;
        motor.standingHeight = 1.8f;
        motor.crouchHeight = 1.0f;
        var health = root.AddComponent<Health>();
        health.isPlayer = true;
        var actor = root.AddComponent<Actor>();
        actor.side = Side.Player;
        actor.eyeHeight = EyeHeight;
        actor.chestHeight = 1.3f;
        var p = new KitPlayer
        {
            root = root,
            body = body,
            motor = motor,
            health = health,
            actor = actor,
            controller = controller,
            mainCamera = cam,
            rayFirer = firer,
            crosshair = crosshair,
        };
        // Only negative indices mean unarmed; 0 is the first gun. The parts set so far are
        // complete for a player without weapons.
        if (weaponIndex < 0) return p;

        root.AddComponent<FpsPlayerController>();
        var selector = root.AddComponent<WeaponSelector>();
        selector.crosshair = crosshair;
        var weaponEye = new GameObject("WeaponCamera", eye.transform) { layer = KitLayers.FirstPerson };
        var wcam = weaponEye.AddComponent<Camera>();
        wcam.fieldOfView = 32f;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var holder = new GameObject("Gun" + i, weaponEye.transform) { layer = KitLayers.FirstPerson };
            var model = GunModels.Build(i, holder.transform, Vector3.Zero);
            var gun = holder.AddComponent<FpsGun>();
            gun.weaponIndex = i;
            // Each gun points at the eye, which carries the only RayFirer, so shots of all guns go
            // through the same firer.
            gun.rayfirer = eye.transform;
            gun.player = root.transform;
            gun.weaponcamera = wcam;
            gun.muzzle = model.transform.FindDeep("Muzzle");
            // Guns start in their lowered position, the one they are raised from when drawn.
            holder.transform.localPosition = gun.retractPos;
            // Both lists are filled in catalogue order, so index i in either is the same gun, and
            // slot i + 1 selects it.
            selector.weapons.Add(holder);
            p.guns.Add(gun);
        }
        var input = root.AddComponent<PlayerInput>();
        input.lookPivot = eye.transform;
        // Slots count from 1, so weapon index 0 becomes slot 1. This only stores the wish;
        // DrawOnStart makes the actual selection once the components start.
        input.weaponSlot = weaponIndex + 1;
        root.AddComponent<DrawOnStart>();
        p.input = input;
        p.selector = selector;
        return p;
    }

    /// <summary>An enemy at <paramref name="position"/> facing <paramref name="yaw"/>, its rifle in slot 1 (shown once equipped).</summary>
    public static KitEnemy Enemy(EnemyTuning tuning, Vector3 position, float yaw)
    {
        var root = new GameObject(tuning.name) { layer = KitLayers.Enemy };
        root.transform.position = position;
        root.transform.rotation = Rotation.Euler(0, yaw, 0);
        root.AddComponent<Animator>();
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.3f;
        // The body capsule ends at 1.5 and the head sphere spans 1.50 to 1.82, from 1.66 plus and
        // minus 0.16. They touch without overlapping, so a level shot at head height meets the
        // head zone and not the body. Changing one of these sizes calls for changing the other.
        body.height = 1.5f;
        body.center = new Vector3(0, 0.75f, 0);
        var headObj = new GameObject("HeadZone", root.transform) { layer = KitLayers.Enemy };
        headObj.transform.localPosition = new Vector3(0, 1.66f, 0);
        headObj.AddComponent<SphereCollider>().radius = 0.16f;
        var zone = headObj.AddComponent<HitZone>();
        var held = new GameObject("Rifle", root.transform) { layer = KitLayers.Enemy };
        held.transform.localPosition = new Vector3(0.2f, 1.35f, -0.3f);
        var muzzle = new GameObject("Muzzle", held.transform) { layer = KitLayers.Enemy };
        // Forward is negative Z, so the muzzle lies 0.5 m in front of the rifle's own origin. With
        // the rifle's offset it is 1.37 m above the feet and 0.8 m ahead of the root.
        muzzle.transform.localPosition = new Vector3(0, 0.02f, -0.5f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 2.2f;
        agent.radius = 0.35f;
        var motor = root.AddComponent<Motor>();
        motor.bodyCollider = body;
        motor.standingHeight = 1.5f;
        // The rifle has to be in the list before slot 1 is chosen, since the slot refers to the
        // list's first entry.
        motor.weapons.Add(held);
        motor.SetWeaponSlot(1);
        var health = root.AddComponent<Health>();
        // Sets maximum and current health together, so the enemy starts unhurt whatever its tuning
        // says.
        health.health = health.maxHealth = tuning.health;
        var actor = root.AddComponent<Actor>();
        actor.side = Side.Enemy;
        actor.eyeHeight = 1.65f;
        var sight = root.AddComponent<AISight>();
        sight.range = tuning.sightRange;
        sight.fieldOfView = tuning.fieldOfView;
        sight.eyeHeight = 1.65f;
        var movement = root.AddComponent<AIMovement>();
        movement.runSpeed = tuning.runSpeed;
        var gun = muzzle.AddComponent<RayFirer>();
        gun.owner = root;
        // Replaces only range and force, and the other shot values stay at their defaults. The
        // range goes 10 beyond sight, 58 for the rifleman, so a target at the edge of sight is
        // still within reach.
        gun.shot = gun.shot with { range = tuning.sightRange + 10f, force = 120f };
        var brain = root.AddComponent<FighterBrain>();
        brain.gun = gun;
        brain.reactionDelay = tuning.reaction;
        brain.burstSize = tuning.burst;
        brain.shotInterval = tuning.shotInterval;
        brain.burstPause = tuning.burstPause;
        brain.initialSpread = tuning.initialSpread;
        brain.minSpread = tuning.minSpread;
        brain.tightenTime = tuning.tighten;
        brain.damagePerShot = tuning.damage;
        brain.rusher = tuning.rusher;
        if (tuning.glint)
        {
            var glint = new GameObject("Glint", held.transform) { layer = KitLayers.Enemy };
            // Created switched off, so nothing shows until the brain, which gets the reference,
            // turns it on.
            glint.SetActive(false);
            brain.aimGlint = glint;
        }
        return new KitEnemy
        {
            root = root,
            body = body,
            head = zone,
            heldGun = held,
            muzzle = muzzle.transform,
            motor = motor,
            health = health,
            actor = actor,
            sight = sight,
            movement = movement,
            brain = brain,
            gun = gun,
        };
    }

    /// <summary>Draws the input's weapon slot when the player starts, as a level's start-up would.</summary>
    private sealed class DrawOnStart : Component
    {
        /// <summary>
        /// Runs after Player has finished wiring, so the selector already holds all the guns. A
        /// slot of 0 or less draws nothing.
        /// </summary>
        protected override void Start()
        {
            var input = GetComponent<PlayerInput>();
            if (input is not null && input.weaponSlot > 0) input.SelectWeaponSlot(input.weaponSlot);
        }
    }
}
