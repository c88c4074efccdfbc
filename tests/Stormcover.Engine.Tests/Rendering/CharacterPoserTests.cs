/*
 * Builds a humanoid rig, sets animator parameters the way gameplay would, steps the engine and
 * judges the resulting pose by where the joints are. Parameters show in the pose only after steps
 * have run, and most poses blend in over time, so the tests run for a while between setting a
 * value and measuring.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Rendering;

public class CharacterPoserTests
{
    private static readonly HumanoidLook Look = new(Color.grey, Color.black, Color.white, Color.black, Color.black, Color.black, Color.black, Color.red);

    private static (GameEngine, HumanoidRig, Animator) Soldier()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        HumanoidRig rig = null!;
        e.Build(() => rig = HumanoidRig.Build("soldier", null, Vector3.Zero, Look));
        return (e, rig, rig.GetComponent<Animator>()!);
    }

    private static void Run(GameEngine e, float seconds)
    {
        // The count is compared as a float, so 0.5 s makes 30 steps and a fractional product is
        // rounded up.
        for (int i = 0; i < seconds * 60; i++) e.Step(1 / 60.0);
    }

    [Fact]
    public void Head_is_the_highest_part_of_a_standing_soldier()
    {
        var (e, rig, _) = Soldier();
        Run(e, 0.5f);
        var head = rig.head.position.Y;
        Assert.InRange(head, 1.5f, 1.9f);
        Assert.True(rig.shoulderL.position.Y < head && rig.hips.position.Y < head);
        Assert.InRange(rig.muzzle.position.Y, 0.8f, 1.7f);
    }

    [Fact]
    public void Crouch_lowers_the_head_and_aim_raises_the_gun()
    {
        var (e, rig, anim) = Soldier();
        Run(e, 0.5f);
        // Both heights are taken in the relaxed standing pose and serve as the baseline. Aim stays
        // on during the crouch, so the head is compared across both changes.
        float standHead = rig.head.position.Y, lowGun = rig.muzzle.position.Y;
        anim.SetBool(CharacterParams.Aim, true);
        Run(e, 0.5f);
        Assert.True(rig.muzzle.position.Y > lowGun + 0.1f);
        anim.SetBool(CharacterParams.Crouch, true);
        Run(e, 0.8f);
        Assert.True(rig.head.position.Y < standHead - 0.3f);
    }

    [Fact]
    public void Running_swings_the_legs_back_and_forth()
    {
        var (e, rig, anim) = Soldier();
        anim.SetFloat(CharacterParams.MovementSpeed, 1f);
        float min = float.MaxValue, max = float.MinValue;
        // Ninety steps cover 1.5 s. The root is not moved here, so the spread in the knee's Z
        // comes from the leg swing alone.
        for (int i = 0; i < 90; i++)
        {
            e.Step(1 / 60.0);
            float z = rig.kneeL.position.Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        Assert.True(max - min > 0.3f, $"knee swing {max - min}");
    }

    [Fact]
    public void Death_lays_the_body_down_and_clearing_it_gets_up()
    {
        var (e, rig, anim) = Soldier();
        var poser = rig.GetComponent<CharacterPoser>()!;
        anim.SetBool(CharacterParams.Dead, true);
        Run(e, 1.2f);
        // The exact 1 needs the blend to reach its end within 1.2 s, not merely approach it; the
        // same holds for the exact 0 after 2.1 s of getting up.
        Assert.Equal(1f, poser.deathAmount);
        Assert.True(rig.head.position.Y < 0.6f, $"head at {rig.head.position.Y}");
        Assert.Equal(Vector3.Zero, rig.transform.position); // the root, which gameplay moves, stays put

        anim.SetBool(CharacterParams.Dead, false);
        Run(e, 0.6f);
        Assert.InRange(poser.deathAmount, 0.01f, 0.99f);
        Run(e, 1.5f);
        Assert.Equal(0f, poser.deathAmount);
        Assert.True(rig.head.position.Y > 1.5f);
    }

    [Fact]
    public void Fire_and_hit_triggers_are_consumed_and_kick_the_pose()
    {
        var (e, rig, anim) = Soldier();
        anim.SetBool(CharacterParams.Aim, true);
        Run(e, 0.5f);
        // Taken once the aim pose has had time to blend in, so that later differences come from
        // the hit and not from raising the gun.
        var rest = rig.spine.localRotation;
        anim.SetTrigger(CharacterParams.Hit);
        e.Step(1 / 60.0);
        // False means the step before already used up the trigger; one still pending would be
        // returned here and could kick the pose again.
        Assert.False(anim.ConsumeTrigger(CharacterParams.Hit));
        Assert.True(Rotation.Angle(rest, rig.spine.localRotation) > 5f);
        Run(e, 1f);
        // Breathing alone sways the spine by under 2.5 degrees; the kick must have died away.
        Assert.True(Rotation.Angle(rest, rig.spine.localRotation) < 3f);
    }
}
