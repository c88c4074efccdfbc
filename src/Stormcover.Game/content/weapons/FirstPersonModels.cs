/*
 * Builds the first-person knife and grenade arm from primitives and writes their animation clips
 * in code. Each model is a root holding a single pivot child, and the clips move that pivot by its
 * name, so everything attached to it follows. The knife's clips come from the Clip helper and go
 * back to the caller in a KnifeClips record, while the arm's one clip is keyed by hand because its
 * timing is uneven.
 */
using Stormcover.Game.content.palette;
using Stormcover.Game.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.content.weapons;

/// <summary>The knife and the throwing arm of the first-person view, with their clips.</summary>
public static class FirstPersonModels
{
    /// <summary>
    /// Names both the pivot object and the track in each knife clip; the clips find their target
    /// through this match.
    /// </summary>
    public const string BladePath = "Blade";
    public const string ArmPath = "Arm";

    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);

    // Grip A holds the blade forward for slashes; grip B reverses it for stabs.
    private static readonly Vector3 RestA = new(18f, 8f, -12f);
    private static readonly Vector3 RestB = new(-40f, 6f, 180f);
    /// <summary>
    /// Lowered pose that the ready clip rises from and both hide clips sink to.
    /// </summary>
    private static readonly Vector3 Down = new(0, -0.35f, 0.1f);

    /// <summary>A knife in a gloved hand; the clips move the child "Blade".</summary>
    public static GameObject BuildKnife(Transform parent, out Animation animation, out KnifeClips clips)
    {
        var root = new GameObject("Knife", parent) { layer = parent.gameObject.layer };
        var blade = Primitives.Pivot(BladePath, root.transform, Vector3.Zero);
        // An alias, not a second pivot: the glove and sleeve hang from the blade pivot too, so the
        // whole hand moves with the knife.
        var hand = blade;
        Primitives.Create(PrimitiveShape.Box, "Handle", hand, new Vector3(0, 0, 0.02f), new Vector3(0.035f, 0.04f, 0.13f), new Color(0.12f, 0.12f, 0.12f));
        Primitives.Create(PrimitiveShape.Box, "Guard", hand, new Vector3(0, 0, -0.05f), new Vector3(0.025f, 0.08f, 0.015f), new Color(0.25f, 0.25f, 0.27f));
        // Forward is negative z. The edge runs from -0.06, just ahead of the guard, to -0.28,
        // where the tip takes over.
        Primitives.Create(PrimitiveShape.Box, "Edge", hand, new Vector3(0, 0.004f, -0.17f), new Vector3(0.008f, 0.045f, 0.22f), Steel);
        Primitives.Create(PrimitiveShape.Box, "Spine", hand, new Vector3(0, 0.022f, -0.15f), new Vector3(0.01f, 0.012f, 0.18f), Steel * 0.8f);
        Primitives.Create(PrimitiveShape.Box, "Tip", hand, new Vector3(0, 0.0f, -0.29f), new Vector3(0.007f, 0.03f, 0.04f), Steel, new Vector3(-20f, 0, 0));
        Primitives.Create(PrimitiveShape.Box, "Hand", hand, new Vector3(0, -0.01f, 0.03f), new Vector3(0.08f, 0.085f, 0.11f), Palette.Glove);
        Primitives.Create(PrimitiveShape.Box, "Sleeve", hand, new Vector3(0.03f, -0.05f, 0.24f), new Vector3(0.1f, 0.1f, 0.34f), Palette.Sleeve, new Vector3(-12f, 10f, 0));
        // Has to come after the parts are made, since it sets the layer on the children present at
        // that moment.
        root.SetLayerRecursively(parent.gameObject.layer);

        animation = root.AddComponent<Animation>();
        animation.playAutomatically = false;
        // Clips are made to follow one another without a jump: each begins and ends in a rest pose
        // or the lowered one. A switch is named after the grip it ends in, so switchA goes from
        // RestB to RestA, and attacks return to the grip they started from. Moving a rest pose
        // therefore shifts all the clips of that grip.
        clips = new KnifeClips(
            readytoA: Clip("knife_ready", 0.4f, (Down, new(60, 0, 0)), (Vector3.Zero, RestA)),
            switchA: Clip("knife_switch_a", 0.3f, (Vector3.Zero, RestB), (new(0, 0.03f, 0), new(0, 0, 90f)), (Vector3.Zero, RestA)),
            switchB: Clip("knife_switch_b", 0.3f, (Vector3.Zero, RestA), (new(0, 0.03f, 0), new(0, 0, 90f)), (Vector3.Zero, RestB)),
            hideA: Clip("knife_hide_a", 0.25f, (Vector3.Zero, RestA), (Down, new(60, 0, 0))),
            hideB: Clip("knife_hide_b", 0.25f, (Vector3.Zero, RestB), (Down, new(60, 0, 180f))),
            fireA:
            [
                Clip("knife_slash_1", 0.5f, (Vector3.Zero, RestA), (new(0.06f, 0.1f, 0.06f), new(30, -35, -40)), (new(-0.34f, -0.05f, -0.1f), new(-5, 70, -25)), (Vector3.Zero, RestA)),
                Clip("knife_slash_2", 0.5f, (Vector3.Zero, RestA), (new(-0.3f, 0.12f, 0.04f), new(35, 55, 35)), (new(0.04f, -0.08f, -0.1f), new(-10, -30, 30)), (Vector3.Zero, RestA)),
            ],
            fireB:
            [
                Clip("knife_stab_1", 0.55f, (Vector3.Zero, RestB), (new(-0.05f, 0.1f, 0.1f), new(-10, 10, 180)), (new(-0.16f, 0.0f, -0.26f), new(-55, 15, 180)), (Vector3.Zero, RestB)),
                Clip("knife_stab_2", 0.55f, (Vector3.Zero, RestB), (new(-0.1f, 0.14f, 0.08f), new(-15, 25, 180)), (new(-0.22f, -0.04f, -0.24f), new(-60, 30, 180)), (Vector3.Zero, RestB)),
            ]);
        // The component only receives the clips present now; one put into the fire lists later
        // must be added to it separately.
        foreach (var c in clips.All) animation.AddClip(c);
        return root;
    }

    /// <summary>The arm that throws a grenade; its clip "throwAnim" lasts as long as a throw.</summary>
    public static GameObject BuildThrowingArm(Transform parent, float throwSeconds)
    {
        var root = new GameObject("GrenadeThrower", parent) { layer = parent.gameObject.layer };
        root.transform.localPosition = new Vector3(-0.16f, -0.08f, -0.62f);
        root.transform.localScale = new Vector3(0.8f);
        // Same position as the clip's first key, so the arm does not jump when the throw starts.
        var arm = Primitives.Pivot(ArmPath, root.transform, new Vector3(0, -0.45f, 0.1f));
        Primitives.Create(PrimitiveShape.Box, "Sleeve", arm, new Vector3(0, -0.02f, 0.2f), new Vector3(0.1f, 0.1f, 0.36f), Palette.Sleeve);
        Primitives.Create(PrimitiveShape.Box, "Hand", arm, new Vector3(0, 0, 0), new Vector3(0.085f, 0.085f, 0.1f), Palette.Glove);
        Primitives.Create(PrimitiveShape.Sphere, "Grenade", arm, new Vector3(0, 0.06f, -0.04f), new Vector3(0.09f, 0.11f, 0.09f), new Color(0.28f, 0.32f, 0.2f));
        root.SetLayerRecursively(parent.gameObject.layer);
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        // Key times are shares of the throw, so the motion scales with it. For a throw of 2
        // seconds the arm is drawn back by 0.6, swung forward by 0.84, and sinks out of the way
        // until 2.
        float t = throwSeconds;
        var clip = new AnimationClip(Kits.fpsweapons.GrenadeThrower.ThrowState)
            .Position(ArmPath, 0f, new Vector3(0, -0.45f, 0.1f)).Euler(ArmPath, 0f, new Vector3(40, 0, 0))
            .Position(ArmPath, t * 0.3f, new Vector3(0.05f, 0.05f, 0.15f)).Euler(ArmPath, t * 0.3f, new Vector3(-50, 10, 0))
            .Position(ArmPath, t * 0.42f, new Vector3(0.0f, 0.02f, -0.25f)).Euler(ArmPath, t * 0.42f, new Vector3(30, 0, 0))
            .Position(ArmPath, t, new Vector3(0, -0.5f, 0.05f)).Euler(ArmPath, t, new Vector3(60, 0, 0));
        anim.AddClip(clip);
        // Handed over hidden; the caller has to activate it before the throw can be seen.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Spreads the poses evenly over the length, first at 0 and last at the end. Four keys over 0.5
    /// seconds fall at 0, 0.167, 0.333 and 0.5.
    /// </summary>
    private static AnimationClip Clip(string name, float length, params (Vector3 pos, Vector3 euler)[] keys)
    {
        var c = new AnimationClip(name);
        for (int i = 0; i < keys.Length; i++)
        {
            // A single key would divide zero by zero and get a time that is not a number, so it is
            // put at 0.
            float t = keys.Length == 1 ? 0f : length * i / (keys.Length - 1);
            c.Position(BladePath, t, keys[i].pos).Euler(BladePath, t, keys[i].euler);
        }
        return c;
    }
}

/// <summary>The clips of the first-person knife.</summary>
public sealed record KnifeClips(AnimationClip readytoA, AnimationClip switchA, AnimationClip switchB, AnimationClip hideA, AnimationClip hideB,
    List<AnimationClip> fireA, List<AnimationClip> fireB)
{
    /// <summary>
    /// Builds a new sequence on each read: the five single clips, then the slashes, then the stabs.
    /// </summary>
    public IEnumerable<AnimationClip> All => new[] { readytoA, switchA, switchB, hideA, hideB }.Concat(fireA).Concat(fireB);
}
