using Stormcover.Game.content.palette;
using Stormcover.Game.content.levels;
using Stormcover.Game.weapons;
using Stormcover.Game.content.weapons;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;
using Stormcover.Game.content.looks;

namespace Stormcover.Game.content.soldiers;

/// <summary>
/// Builds soldiers: the first-person player with the twelve guns, the knife and the grenade arm,
/// and enemies on the posed rig with their kit parts tuned per kind.
/// </summary>
public static class SoldierFactory
{
    public const float EyeHeight = 1.62f;
    public const float PlayerHeight = 1.8f;
    public const float ThrowSeconds = 0.9f;


    /// <summary>
    /// The player at <paramref name="position"/> facing <paramref name="yaw"/> degrees, armed with
    /// weapon index <paramref name="weaponIndex"/> (slot index + 1; a negative index leaves the
    /// player unarmed until the game selects a slot). Grenades blow up into copies of <paramref name="explosion"/>.
    /// </summary>
    public static PlayerSoldier CreatePlayer(Transform? parent, Vector3 position, float yaw, GameObject? explosion, int weaponIndex = -1)
        => new PlayerBuilder(parent, position, yaw).Build(explosion, weaponIndex);

    /// <summary>An enemy of a kind at a place, facing <paramref name="yaw"/> degrees.</summary>
    public static EnemySoldier CreateEnemy(EnemyKind kind, Transform? parent, Vector3 position, float yaw)
    {
        var look = Look(kind);
        var rig = HumanoidRig.Build(kind.ToString(), parent, position, look, yaw);
        var root = rig.gameObject;
        Dress(kind, rig, look);
        root.SetLayerRecursively(KitLayers.Enemy);

        var stats = Stats(kind);
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = kind == EnemyKind.heavy ? 0.36f : 0.3f;
        body.height = 1.5f;
        body.center = new Vector3(0, 0.75f, 0);
        var headObj = new GameObject("HeadZone", rig.head) { layer = KitLayers.Enemy };
        headObj.transform.localPosition = new Vector3(0, 0.14f, 0);
        var headCol = headObj.AddComponent<SphereCollider>();
        headCol.radius = 0.16f;
        // The head is for shots to find; the body's capsule is what props and the dead bump into.
        headCol.queryOnly = true;
        var zone = headObj.AddComponent<HitZone>();
        zone.isHead = true;
        zone.damageMultiplier = kind == EnemyKind.heavy ? 2.5f : 4f;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 2.2f;
        agent.radius = 0.35f;
        agent.acceleration = 10f;
        var motor = root.AddComponent<Motor>();
        motor.isPlayer = false;
        motor.bodyCollider = body;
        motor.standingHeight = 1.5f;
        motor.crouchHeight = 1.05f;
        motor.corpseMass = kind == EnemyKind.heavy ? 3f : 1.5f;
        // The rifle is slot 1; it shows once the level equips the enemy.
        motor.weapons.Add(rig.gun.gameObject);
        motor.SetWeaponSlot(1);
        var health = root.AddComponent<Health>();
        health.isPlayer = false;
        health.health = health.maxHealth = stats.health;
        var actor = root.AddComponent<Actor>();
        actor.side = Side.Enemy;
        actor.eyeHeight = 1.65f;
        var sight = root.AddComponent<AISight>();
        sight.range = stats.sightRange;
        sight.fieldOfView = stats.fieldOfView;
        sight.eyeHeight = 1.65f;
        var movement = root.AddComponent<AIMovement>();
        movement.runSpeed = kind == EnemyKind.rusher ? 5.2f : 4f;
        var gun = rig.muzzle.gameObject.AddComponent<RayFirer>();
        gun.owner = root;
        gun.tracerEvery = 1;
        gun.tracerOrigin = rig.muzzle;
        gun.shot = gun.shot with { range = stats.sightRange + 10f, force = 120f };
        var brain = root.AddComponent<FighterBrain>();
        brain.gun = gun;
        brain.reactionDelay = stats.reaction;
        brain.burstSize = stats.burst;
        brain.shotInterval = stats.shotInterval;
        brain.burstPause = stats.burstPause;
        brain.initialSpread = stats.initialSpread;
        brain.minSpread = stats.minSpread;
        brain.tightenTime = stats.tighten;
        brain.damagePerShot = stats.damage;
        brain.rusher = kind == EnemyKind.rusher;
        brain.shotSound = stats.sound;
        if (kind == EnemyKind.sniper)
        {
            var glint = Primitives.CreateEmissive(PrimitiveShape.Sphere, "Glint", rig.gun, new Vector3(0, 0.11f, -0.24f), new Vector3(0.12f), new Color(1f, 0.95f, 0.8f), 1f);
            glint.layer = KitLayers.Enemy;
            glint.SetActive(false);
            brain.aimGlint = glint;
        }
        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = 6f;
        brain.shotAudio = voice;
        // Made with the level, so a later wave's arrival allocates no corpse.
        motor.PrepareCorpse();

        return new EnemySoldier
        {
            kind = kind,
            root = root,
            rig = rig,
            motor = motor,
            health = health,
            actor = actor,
            sight = sight,
            movement = movement,
            brain = brain,
            agent = agent,
            body = body,
            head = zone,
            gun = gun,
        };
    }

    /// <summary>
    /// Scales an enemy's fight to a level's difficulty: its spread (both the first wide shots and
    /// the tightened ones), the damage of its shots and strikes, and the time it takes to open fire.
    /// </summary>
    public static void ApplyDifficulty(EnemySoldier enemy, EnemyDifficulty difficulty)
    {
        var brain = enemy.brain;
        brain.initialSpread /= difficulty.Accuracy;
        brain.minSpread /= difficulty.Accuracy;
        brain.damagePerShot *= difficulty.Damage;
        brain.meleeDamage *= difficulty.Damage;
        brain.reactionDelay *= difficulty.Reaction;
        brain.reacquireDelay *= difficulty.Reaction;
    }

    /// <summary>
    /// A soldier for a showcase (the menu): the player's look, holding one of the twelve guns. Its
    /// input component only chooses the weapon slot (it does not look around); slot n shows gun n-1.
    /// </summary>
    public static (GameObject root, PlayerInput input, Motor motor) CreateShowcaseSoldier(Transform? parent, Vector3 position, float yaw, int slot = 1)
    {
        var rig = HumanoidRig.Build("ShowcaseSoldier", parent, position, SoldierLooks.Player, yaw);
        var root = rig.gameObject;
        foreach (var r in rig.gun.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.visible = false;
        var motor = root.AddComponent<Motor>();
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var model = GunModels.Build(i, rig.gun, new Vector3(0, 0, 0.05f), 0.85f);
            model.SetActive(false);
            motor.weapons.Add(model);
        }
        var input = root.AddComponent<PlayerInput>();
        input.enabled = false;
        input.weaponSlot = slot;
        root.AddComponent<InitialWeapon>();
        return (root, input, motor);
    }

    private readonly record struct EnemyStats(float health, float sightRange, float fieldOfView, float reaction, int burst, float shotInterval,
        float burstPause, float initialSpread, float minSpread, float tighten, float damage, string sound);

    private static EnemyStats Stats(EnemyKind kind) => kind switch
    {
        EnemyKind.sniper => new(80f, 90f, 70f, 1.8f, 1, 0.1f, 4f, 0.05f, 0.004f, 8f, 25f, "sniper_crack"),
        EnemyKind.heavy => new(260f, 38f, 110f, 1.0f, 7, 0.09f, 2.4f, 0.2f, 0.05f, 5f, 3.5f, "shot_heavy"),
        EnemyKind.rusher => new(90f, 40f, 140f, 0.5f, 1, 0.1f, 1f, 0.1f, 0.1f, 1f, 0f, "melee_hit"),
        _ => new(100f, 48f, 120f, 0.8f, 3, 0.14f, 1.6f, 0.16f, 0.025f, 5f, 5f, "shot_rifle"),
    };

    private static HumanoidLook Look(EnemyKind kind) => kind switch
    {
        EnemyKind.sniper => SoldierLooks.Enemy with { uniform = Color.FromBytes(86, 90, 64), vest = Color.FromBytes(60, 64, 44), helmet = Color.FromBytes(70, 72, 52) },
        EnemyKind.heavy => SoldierLooks.Enemy with { vest = Color.FromBytes(30, 32, 36), helmet = Color.FromBytes(24, 24, 28), uniform = Color.FromBytes(58, 60, 66) },
        EnemyKind.rusher => SoldierLooks.Enemy with { uniform = Color.FromBytes(96, 74, 64), band = Color.FromBytes(230, 40, 30) },
        _ => SoldierLooks.Enemy,
    };

    // Each kind reads apart at a glance: a scope, a machine gun and heavy plates, a blade.
    private static void Dress(EnemyKind kind, HumanoidRig rig, HumanoidLook look)
    {
        var dark = new Color(0.08f, 0.08f, 0.09f);
        switch (kind)
        {
            case EnemyKind.sniper:
                Primitives.Create(PrimitiveShape.Cylinder, "Scope", rig.gun, new Vector3(0, 0.11f, -0.1f), new Vector3(0.05f, 0.26f, 0.05f), dark, new Vector3(90, 0, 0));
                Primitives.Create(PrimitiveShape.Cylinder, "LongBarrel", rig.gun, new Vector3(0, 0.015f, -0.72f), new Vector3(0.03f, 0.3f, 0.03f), look.gun, new Vector3(90, 0, 0));
                rig.muzzle.localPosition = new Vector3(0, 0.015f, -0.88f);
                break;
            case EnemyKind.heavy:
                Primitives.Create(PrimitiveShape.Cylinder, "Drum", rig.gun, new Vector3(0, -0.12f, -0.1f), new Vector3(0.18f, 0.07f, 0.18f), dark, new Vector3(0, 0, 90));
                Primitives.Create(PrimitiveShape.Box, "Plate", rig.spine, new Vector3(0, 0.3f, -0.17f), new Vector3(0.42f, 0.34f, 0.06f), look.vest * 0.8f);
                Primitives.Create(PrimitiveShape.Box, "Visor", rig.head, new Vector3(0, 0.14f, -0.13f), new Vector3(0.2f, 0.07f, 0.04f), new Color(0.15f, 0.2f, 0.25f));
                break;
            case EnemyKind.rusher:
                foreach (var r in rig.gun.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.visible = false;
                var hand = rig.elbowR;
                Primitives.Create(PrimitiveShape.Box, "Machete", hand, new Vector3(0, -0.3f, -0.2f), new Vector3(0.015f, 0.06f, 0.42f), new Color(0.75f, 0.76f, 0.8f));
                Primitives.Create(PrimitiveShape.Box, "Hilt", hand, new Vector3(0, -0.3f, 0.04f), new Vector3(0.03f, 0.035f, 0.1f), dark);
                break;
        }
    }
}
