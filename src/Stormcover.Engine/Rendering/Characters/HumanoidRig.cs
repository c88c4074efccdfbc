/*
 * Builds a soldier-like figure as a tree of pivots with coloured primitives hung on them, and
 * keeps the pivots that need turning later. Build makes the root, then works outwards from body to
 * hips, legs, spine, head, arms and gun, with Leg and Arm returning the two joints of one limb. It
 * adds the animator and poser last, once the joints are set. From then on CharacterPoser writes
 * new local rotations to the joints in each LateUpdate, so a pivot's place in the tree decides
 * what moves along with it.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// The joints of a figure built from primitives. The root stands at the feet and faces -Z; a
/// <see cref="CharacterPoser"/> on the root turns the joints from animator parameters.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>
    /// Height of the hips above the feet when standing. The poser recomputes the hip position from
    /// this same value each frame, so the built figure and the posed one agree; leg lengths in Leg
    /// have to change with it.
    /// </summary>
    public const float HipHeight = 0.98f;

    /// <summary>
    /// Build fills these joints. CharacterPoser.Apply uses them without a null check, so a rig
    /// added to an object by other means needs them set before its first LateUpdate.
    /// </summary>
    public Transform body { get; set; } = null!;
    public Transform hips { get; set; } = null!;
    public Transform spine { get; set; } = null!;
    public Transform head { get; set; } = null!;
    public Transform shoulderL { get; set; } = null!;
    public Transform shoulderR { get; set; } = null!;
    public Transform elbowL { get; set; } = null!;
    public Transform elbowR { get; set; } = null!;
    public Transform thighL { get; set; } = null!;
    public Transform thighR { get; set; } = null!;
    public Transform kneeL { get; set; } = null!;
    public Transform kneeR { get; set; } = null!;
    public Transform gun { get; set; } = null!;
    /// <summary>The end of the barrel, where flashes and tracers start.</summary>
    public Transform muzzle { get; set; } = null!;

    /// <summary>Builds a figure with an animator and poser on its root; the root is returned's gameObject.</summary>
    public static HumanoidRig Build(string name, Transform? parent, Vector3 localPosition, HumanoidLook look, float yawDegrees = 0f)
    {
        var root = new GameObject(name, parent);
        // A figure with no parent keeps the layer a new object starts with.
        if (parent is not null) root.layer = parent.gameObject.layer;
        root.transform.localPosition = localPosition;
        root.transform.localRotation = Rotation.Euler(0, yawDegrees, 0);
        var rig = root.AddComponent<HumanoidRig>();
        var t = root.transform;

        // Sits at the feet, between root and hips, so the poser can tip the figure over in a fall
        // while the root keeps the position and yaw given to it.
        rig.body = Primitives.Pivot("Body", t, Vector3.Zero);
        rig.hips = Primitives.Pivot("Hips", rig.body, new Vector3(0, HipHeight, 0));
        Primitives.Create(PrimitiveShape.Box, "Pelvis", rig.hips, new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.2f, 0.22f), look.uniform);
        Primitives.Create(PrimitiveShape.Box, "Belt", rig.hips, new Vector3(0, 0.1f, 0), new Vector3(0.37f, 0.06f, 0.25f), look.boots);

        (rig.thighL, rig.kneeL) = Leg("L", rig.hips, -0.1f, look);
        (rig.thighR, rig.kneeR) = Leg("R", rig.hips, 0.1f, look);

        rig.spine = Primitives.Pivot("Spine", rig.hips, new Vector3(0, 0.1f, 0));
        Primitives.Create(PrimitiveShape.Box, "Torso", rig.spine, new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 0.23f), look.uniform);
        Primitives.Create(PrimitiveShape.Box, "Vest", rig.spine, new Vector3(0, 0.28f, 0), new Vector3(0.44f, 0.36f, 0.29f), look.vest);
        // Three pouches side by side at x = -0.12, 0 and 0.12, on the -Z side because that is the
        // front.
        for (int i = 0; i < 3; i++)
            Primitives.Create(PrimitiveShape.Box, "Pouch", rig.spine, new Vector3(-0.12f + i * 0.12f, 0.17f, -0.16f), new Vector3(0.09f, 0.1f, 0.05f), look.vest * 0.8f);
        Primitives.Create(PrimitiveShape.Box, "Pack", rig.spine, new Vector3(0, 0.3f, 0.19f), new Vector3(0.3f, 0.3f, 0.1f), look.vest * 0.85f);

        // The neck pivot stays a local: the poser turns the head above it, while the neck itself
        // just follows the spine.
        var neck = Primitives.Pivot("Neck", rig.spine, new Vector3(0, 0.52f, 0));
        Primitives.Create(PrimitiveShape.Cylinder, "NeckSkin", neck, new Vector3(0, 0.03f, 0), new Vector3(0.12f, 0.1f, 0.12f), look.skin);
        rig.head = Primitives.Pivot("Head", neck, new Vector3(0, 0.06f, 0));
        Primitives.Create(PrimitiveShape.Sphere, "Face", rig.head, new Vector3(0, 0.12f, 0), new Vector3(0.23f, 0.27f, 0.25f), look.skin);
        Primitives.Create(PrimitiveShape.Sphere, "Helmet", rig.head, new Vector3(0, 0.2f, 0.01f), new Vector3(0.3f, 0.22f, 0.32f), look.helmet);
        Primitives.Create(PrimitiveShape.Cylinder, "Brim", rig.head, new Vector3(0, 0.17f, 0.01f), new Vector3(0.32f, 0.03f, 0.34f), look.helmet * 0.9f);
        Primitives.Create(PrimitiveShape.Box, "Eyes", rig.head, new Vector3(0, 0.12f, -0.115f), new Vector3(0.16f, 0.035f, 0.03f), new Color(0.08f, 0.07f, 0.07f));

        (rig.shoulderL, rig.elbowL) = Arm("L", rig.spine, -0.27f, look);
        (rig.shoulderR, rig.elbowR) = Arm("R", rig.spine, 0.27f, look);

        // The gun hangs from the spine, not from a hand, so the arms don't carry it. The poser
        // sets the gun's position and the arm angles separately, and they must be tuned together
        // to keep the hands on it. This starting position is replaced at the first pose.
        rig.gun = Primitives.Pivot("Gun", rig.spine, new Vector3(0.1f, 0.3f, -0.24f));
        Primitives.Create(PrimitiveShape.Box, "Receiver", rig.gun, new Vector3(0, 0, -0.12f), new Vector3(0.07f, 0.11f, 0.5f), look.gun);
        Primitives.Create(PrimitiveShape.Box, "Stock", rig.gun, new Vector3(0, -0.03f, 0.2f), new Vector3(0.06f, 0.12f, 0.2f), look.gun * 1.4f);
        Primitives.Create(PrimitiveShape.Box, "Magazine", rig.gun, new Vector3(0, -0.11f, -0.12f), new Vector3(0.05f, 0.15f, 0.07f), look.gun * 0.8f);
        // The 90 degree turn about X lays the cylinder's long Y side along Z, in line with the
        // gun.
        Primitives.Create(PrimitiveShape.Cylinder, "Barrel", rig.gun, new Vector3(0, 0.015f, -0.48f), new Vector3(0.035f, 0.24f, 0.035f), look.gun, new Vector3(90, 0, 0));
        Primitives.Create(PrimitiveShape.Box, "Sight", rig.gun, new Vector3(0, 0.07f, -0.05f), new Vector3(0.03f, 0.04f, 0.12f), look.gun);
        // Shares the barrel's x and y, so it lies on the barrel's axis, and as a child of the gun
        // it follows aim and recoil.
        rig.muzzle = Primitives.Pivot("Muzzle", rig.gun, new Vector3(0, 0.015f, -0.62f));

        var shadow = root.AddComponent<BlobShadow>();
        shadow.radius = 0.45f;
        if (root.GetComponent<Animator>() is null) root.AddComponent<Animator>();
        // Comes after the rig and the animator because the poser's Awake looks both up; with no
        // rig found, its LateUpdate does nothing.
        root.AddComponent<CharacterPoser>();
        return rig;
    }

    /// <summary>
    /// Hangs a leg from the hips with the knee inside the thigh, so turning the thigh carries the
    /// lower leg. The drops add up to the hip height: 0.98 - 0.04 - 0.46 - 0.44 puts the boot's
    /// centre 0.04 above the root.
    /// </summary>
    private static (Transform Thigh, Transform Knee) Leg(string side, Transform hips, float x, HumanoidLook look)
    {
        var thigh = Primitives.Pivot("Thigh" + side, hips, new Vector3(x, -0.04f, 0));
        Primitives.Create(PrimitiveShape.Capsule, "UpperLeg", thigh, new Vector3(0, -0.22f, 0), new Vector3(0.16f, 0.24f, 0.16f), look.uniform);
        var knee = Primitives.Pivot("Knee" + side, thigh, new Vector3(0, -0.46f, 0));
        Primitives.Create(PrimitiveShape.Capsule, "LowerLeg", knee, new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.22f, 0.14f), look.uniform);
        Primitives.Create(PrimitiveShape.Box, "KneePad", knee, new Vector3(0, -0.02f, -0.07f), new Vector3(0.12f, 0.12f, 0.05f), look.vest);
        Primitives.Create(PrimitiveShape.Box, "Boot", knee, new Vector3(0, -0.44f, -0.05f), new Vector3(0.14f, 0.11f, 0.27f), look.boots);
        return (thigh, knee);
    }

    /// <summary>
    /// Same scheme as Leg, with the elbow 0.29 below the shoulder. The sign of x picks the side:
    /// negative is left, positive is right.
    /// </summary>
    private static (Transform Shoulder, Transform Elbow) Arm(string side, Transform spine, float x, HumanoidLook look)
    {
        var shoulder = Primitives.Pivot("Shoulder" + side, spine, new Vector3(x, 0.45f, 0));
        Primitives.Create(PrimitiveShape.Sphere, "ShoulderPad", shoulder, new Vector3(0, 0, 0), new Vector3(0.16f, 0.15f, 0.17f), look.vest);
        Primitives.Create(PrimitiveShape.Capsule, "UpperArm", shoulder, new Vector3(0, -0.14f, 0), new Vector3(0.12f, 0.15f, 0.12f), look.uniform);
        // The coloured band goes on the right arm alone, the one built with x = 0.27.
        if (x > 0) Primitives.Create(PrimitiveShape.Cylinder, "Band", shoulder, new Vector3(0, -0.12f, 0), new Vector3(0.135f, 0.05f, 0.135f), look.band);
        var elbow = Primitives.Pivot("Elbow" + side, shoulder, new Vector3(0, -0.29f, 0));
        Primitives.Create(PrimitiveShape.Capsule, "Forearm", elbow, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.14f, 0.1f), look.uniform);
        Primitives.Create(PrimitiveShape.Sphere, "Hand", elbow, new Vector3(0, -0.29f, 0), new Vector3(0.1f, 0.11f, 0.1f), look.gloves);
        return (shoulder, elbow);
    }
}
