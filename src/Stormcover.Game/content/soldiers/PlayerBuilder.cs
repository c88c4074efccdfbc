/*
 * Assembles the player as a tree: the root carries the body, movement and health, the eye below it
 * carries the main camera, and the weapon camera below the eye carries the guns, knife and
 * throwing arm. The constructor makes the root, then Build runs the Add steps and Finish. Each
 * step leaves its parts in fields that later steps read, so a step can't move ahead of one that
 * fills a field it uses. The FirstPerson layer divides the drawing between the two cameras. Use
 * one builder per player, since a second Build would add the parts to the same root again.
 */
using Stormcover.Game.content.palette;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.content.soldiers;

/// <summary>
/// The first-person player, put together one part at a time. The parts are made in the order the
/// steps run, and that order is the order their components are created and updated in, so the
/// steps run in a fixed sequence from <see cref="SoldierFactory.CreatePlayer"/>.
/// </summary>
internal sealed class PlayerBuilder
{
    private readonly GameObject root;
    /// <summary>
    /// From here on, null! only quiets the nullable check: the field really is null until its Add
    /// step has run.
    /// </summary>
    private CapsuleCollider body = null!;
    private NavMeshAgent agent = null!;
    private GameObject eye = null!;
    private Camera cam = null!;
    private AudioSource shotAudio = null!;
    private MouseLock mouseLock = null!;
    private Crosshair crosshair = null!;
    private RayFirer firer = null!;
    private GameObject weaponEye = null!;
    private Camera wcam = null!;
    private GameObject autoRun = null!;
    private CharacterController controller = null!;
    private Motor motor = null!;
    private Health health = null!;
    private Actor actor = null!;
    private ResetOnDeath reset = null!;
    private FpsPlayerController fps = null!;
    private WeaponSelector selector = null!;
    /// <summary>
    /// Filled in catalog order, so guns[i] is the gun whose weaponIndex is i.
    /// </summary>
    private readonly List<FpsGun> guns = [];
    private knife knife = null!;
    private GrenadeThrower thrower = null!;

    public PlayerBuilder(Transform? parent, Vector3 position, float yaw)
    {
        root = new GameObject("Player", parent) { layer = KitLayers.Player };
        // Position and yaw are local, so a moved or turned parent carries the player with it.
        root.transform.localPosition = position;
        root.transform.localRotation = Rotation.Euler(0, yaw, 0);
    }

    /// <summary>
    /// The weapon index counts from zero, and a negative one selects nothing. The explosion may be
    /// null; the thrower then gets no grenade template.
    /// </summary>
    public PlayerSoldier Build(GameObject? explosion, int weaponIndex)
    {
        AddBody();
        AddEye();
        AddWeaponCamera();
        AddAutoRunCamera();
        AddCharacter();
        AddGuns();
        AddKnifeAndGrenadeArm(explosion);
        return Finish(weaponIndex);
    }

    private void AddBody()
    {
        body = root.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = SoldierFactory.PlayerHeight;
        // Half the height puts the capsule's bottom at the root: 1.8 gives a centre of 0.9 and a
        // span from 0 to 1.8, so the root's origin is at the feet.
        body.center = new Vector3(0, SoldierFactory.PlayerHeight * 0.5f, 0);
        agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 5.5f;
        agent.acceleration = 14f;
        agent.radius = 0.35f;
        // The agent starts switched off and nothing in the builder turns it on; it is handed out
        // through PlayerSoldier.
        agent.enabled = false;
    }

    /// <summary>The eye: the main camera, the ears, the shot sound, the mouse lock, the crosshair and the guns' firer.</summary>
    private void AddEye()
    {
        eye = new GameObject("MainCamera", root.transform) { layer = KitLayers.Player };
        eye.transform.localPosition = new Vector3(0, SoldierFactory.EyeHeight, 0);
        cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 400f;
        // Every layer but FirstPerson: for a layer 3, 1u << 3 is 8, and ~8 clears only that bit.
        // Without this the held models would also be drawn by this camera, at its wider field of
        // view.
        cam.cullingMask = ~(1u << KitLayers.FirstPerson);
        cam.isMain = true;
        eye.AddComponent<SoundListener>();
        shotAudio = eye.AddComponent<AudioSource>();
        shotAudio.playOnAwake = false;
        mouseLock = eye.AddComponent<MouseLock>();
        crosshair = eye.AddComponent<Crosshair>();
        firer = eye.AddComponent<RayFirer>();
        firer.owner = root;
        firer.tracerEvery = 3;
    }

    /// <summary>The weapon camera draws the held model over the main camera's view.</summary>
    private void AddWeaponCamera()
    {
        weaponEye = new GameObject("WeaponCamera", eye.transform) { layer = KitLayers.FirstPerson };
        wcam = weaponEye.AddComponent<Camera>();
        wcam.isMain = false;
        // Clearing only depth keeps the main camera's picture and lets the held model draw over
        // walls that are nearer than it. The depth of 1 below makes this camera draw after the
        // main one.
        wcam.clearDepthOnly = true;
        wcam.depth = 1f;
        wcam.fieldOfView = 32f;
        wcam.nearClipPlane = 0.01f;
        wcam.farClipPlane = 5f;
        wcam.cullingMask = 1u << KitLayers.FirstPerson;
    }

    /// <summary>
    /// A bare object at eye height with no Camera component. It hangs from the root, not the eye,
    /// so the eye's own tilt doesn't reach it.
    /// </summary>
    private void AddAutoRunCamera()
    {
        autoRun = new GameObject("AutoRunCamera", root.transform);
        autoRun.transform.localPosition = new Vector3(0, SoldierFactory.EyeHeight, 0);
        autoRun.SetActive(false);
    }

    /// <summary>The kit's character: controller, motor, health, actor, the reset after death, the fps controller and the weapon selector.</summary>
    private void AddCharacter()
    {
        controller = root.AddComponent<CharacterController>();
        motor = root.AddComponent<Motor>();
        motor.isPlayer = true;
        motor.eyePivot = eye.transform;
        // The eye height and standing height come from the same constants that placed the eye and
        // sized the capsule. Keep them shared, or the motor's standing pose stops matching the
        // body built above.
        motor.standingEyeHeight = SoldierFactory.EyeHeight;
        motor.bodyCollider = body;
        motor.standingHeight = SoldierFactory.PlayerHeight;
        motor.crouchHeight = 1.0f;
        // The throwing arm is built with the same ThrowSeconds, which keeps the motor's throw and
        // the arm's movement equally long.
        motor.throwDuration = SoldierFactory.ThrowSeconds;
        health = root.AddComponent<Health>();
        health.isPlayer = true;
        // The right-hand assignment runs first, so the maximum is set before the current health.
        health.health = health.maxHealth = 100f;
        actor = root.AddComponent<Actor>();
        actor.side = Side.Player;
        actor.eyeHeight = SoldierFactory.EyeHeight;
        actor.chestHeight = 1.3f;
        reset = root.AddComponent<ResetOnDeath>();
        reset.delay = 2.5f;
        fps = root.AddComponent<FpsPlayerController>();
        selector = root.AddComponent<WeaponSelector>();
        selector.crosshair = crosshair;
    }

    private void AddGuns()
    {
        for (int i = 0; i < GunCatalog.Count; i++) guns.Add(AddGun(i));
        // Tracers start about where the held gun's muzzle shows on screen.
        firer.tracerOrigin = Primitives.Pivot("TracerOrigin", eye.transform, new Vector3(0.14f, -0.12f, -0.6f));
    }

    /// <summary>
    /// The holder is what gets posed and selected; the model and hands sit inside it. The selector
    /// receives holders in the same catalog order as the guns list.
    /// </summary>
    private FpsGun AddGun(int i)
    {
        var holder = new GameObject("Gun" + i, weaponEye.transform) { layer = KitLayers.FirstPerson };
        var model = GunModels.Build(i, holder.transform, Vector3.Zero, 1f);
        // The last argument grows with the gun's range: a range of 0.5 would give 0.16 + 0.06 =
        // 0.22.
        GunModels.AddHands(model.transform, Palette.Sleeve, Palette.Glove, 0.16f + GunCatalog.Get(i).range * 0.12f);
        // Runs after the model and hands are attached, because the holder's own layer doesn't pass
        // to its children. The flash is made later and so sets its layer itself.
        holder.SetLayerRecursively(KitLayers.FirstPerson);
        var gun = holder.AddComponent<FpsGun>();
        gun.weaponIndex = i;
        // This is the eye's transform, the object that carries the shared RayFirer, and not the
        // gun's muzzle.
        gun.rayfirer = eye.transform;
        gun.player = root.transform;
        gun.weaponcamera = wcam;
        gun.muzzle = model.transform.FindDeep("Muzzle");
        gun.audioSource = shotAudio;
        // Needs the finished model, since the aim height depends on its parts, and must come
        // before the next line, which starts the gun in the lowered pose set here.
        Place(gun, i);
        holder.transform.localPosition = gun.retractPos;
        // A model without a "Muzzle" child gets its flash on the holder instead.
        var flash = Primitives.CreateEmissive(PrimitiveShape.Sphere, "Flash", gun.muzzle ?? holder.transform, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.16f), new Color(1f, 0.78f, 0.35f), 1f);
        flash.layer = KitLayers.FirstPerson;
        flash.SetActive(false);
        gun.flash = flash;
        selector.weapons.Add(holder);
        return gun;
    }

    // Compact guns sit close and high, long ones further out, so each shows its outline beside the fire button.
    private static void Place(FpsGun gun, int index)
    {
        // Negative z is ahead of the eye. Compact is tested first, so it wins over a scope. Index
        // 5 gets z -0.46 and y -0.12, hence aim z -0.56, run pose y -0.19 and z -0.40, and
        // retracted z -0.36.
        var s = GunCatalog.Get(index);
        bool compact = index is 5 or 7;
        bool isLong = s.scoped || index is 3 or 8;
        float z = compact ? -0.46f : isLong ? -0.66f : -0.58f;
        float y = compact ? -0.12f : -0.165f;
        gun.normalposition = new Vector3(compact ? 0.09f : 0.13f, y, z);
        // Aimed, the sight line runs just over the gun's highest part: the target stays in view.
        gun.aimposition = new Vector3(0f, SightPicture.AimHeight(gun.transform, z - 0.1f), z - 0.1f);
        gun.runposition = new Vector3(0.12f, y - 0.07f, z + 0.06f);
        gun.retractPos = new Vector3(0.15f, -0.6f, z + 0.1f);
    }

    /// <summary>The knife model comes before the throwing arm, and the knife's parts after it: the knife holds the arm.</summary>
    private void AddKnifeAndGrenadeArm(GameObject? explosion)
    {
        var knifeModel = FirstPersonModels.BuildKnife(weaponEye.transform, out _, out var clips);
        // Two sources of one type sit on the knife, so a lookup by type can't tell them apart;
        // both are passed on by reference.
        var knifeAudio = knifeModel.AddComponent<AudioSource>();
        knifeAudio.playOnAwake = false;
        var strikeAudio = knifeModel.AddComponent<AudioSource>();
        strikeAudio.playOnAwake = false;
        var arm = AddGrenadeArm(explosion);
        AddKnife(knifeModel, knifeAudio, strikeAudio, clips, arm);
    }

    /// <summary>
    /// Uses the motor, so it has to follow AddCharacter. The motor and thrower end up holding each
    /// other.
    /// </summary>
    private GameObject AddGrenadeArm(GameObject? explosion)
    {
        var arm = FirstPersonModels.BuildThrowingArm(weaponEye.transform, SoldierFactory.ThrowSeconds);
        thrower = arm.AddComponent<GrenadeThrower>();
        thrower.motor = motor;
        thrower.throwOrigin = eye.transform;
        if (explosion.IsAlive()) thrower.grenadeTemplate = ExplosionFactory.CreateGrenadeTemplate(explosion, root.transform);
        motor.grenadeLauncher = thrower;
        return arm;
    }

    private void AddKnife(GameObject knifeModel, AudioSource knifeAudio, AudioSource strikeAudio, KnifeClips clips, GameObject arm)
    {
        // The knife's own striker: a short ray from the eye, kept apart from the guns' firer.
        var striker = new GameObject("KnifeStriker", eye.transform) { layer = KitLayers.Player };
        var strikeRay = striker.AddComponent<RayFirer>();
        strikeRay.owner = root;
        var k = knifeModel.AddComponent<knife>();
        k.normalposition = new Vector3(0.2f, -0.15f, -0.62f);
        k.runposition = new Vector3(0.16f, -0.2f, -0.58f);
        k.retractPos = new Vector3(0.2f, -0.5f, -0.55f);
        k.player = root.transform;
        k.myAudioSource = knifeAudio;
        k.fireAudioSource = strikeAudio;
        k.fireSounds = [SoundBank.Get("knife_swish_1"), SoundBank.Get("knife_swish_2"), SoundBank.Get("knife_swish_3")];
        k.readySound = SoundBank.Get("knife_ready");
        k.fireAnimsA = clips.fireA;
        k.fireAnimsB = clips.fireB;
        k.hideA = clips.hideA;
        k.hideB = clips.hideB;
        k.readytoA = clips.readytoA;
        k.switchA = clips.switchA;
        k.switchB = clips.switchB;
        // As with the guns, the knife is given the transform that carries its RayFirer.
        k.rayfirer = striker.transform;
        k.grenadethrower = arm.transform;
        k.weaponcamera = wcam;
        knifeModel.transform.localPosition = k.retractPos;
        // The knife has its own place in the selector, outside the weapons list, so it doesn't
        // shift the guns' slots.
        selector.knifeWeapon = knifeModel;
        knife = k;
    }

    /// <summary>The input comes last, then the first weapon.</summary>
    private PlayerSoldier Finish(int weaponIndex)
    {
        var input = root.AddComponent<PlayerInput>();
        // Looking turns the eye, which carries the weapon camera and everything held along with
        // it.
        input.lookPivot = eye.transform;
        controller.crouchRequest = false;

        var player = new PlayerSoldier
        {
            root = root,
            input = input,
            controller = controller,
            motor = motor,
            health = health,
            actor = actor,
            resetOnDeath = reset,
            agent = agent,
            body = body,
            selector = selector,
            fpsController = fps,
            mainCamera = cam,
            weaponCamera = wcam,
            autoRunCamera = autoRun,
            mouseLock = mouseLock,
            crosshair = crosshair,
            rayFirer = firer,
            guns = guns,
            knife = knife,
            grenadeThrower = thrower,
        };
        // Slots count from one: index 0 becomes slot 1, and a negative index leaves the input's
        // slot as it was. The slot is stored before InitialWeapon is added, the same order
        // CreateShowcaseSoldier uses.
        if (weaponIndex >= 0) input.weaponSlot = weaponIndex + 1;
        root.AddComponent<InitialWeapon>();
        return player;
    }
}
