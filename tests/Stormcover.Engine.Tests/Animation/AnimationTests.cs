/*
 * Pins down how the animation component plays clips: when a clip counts as playing, how its time
 * advances and wraps, and which transforms it poses. Apart from the default-clip test, the tests
 * start from a small knife hierarchy with two clips, call Play, step the engine by hand and read
 * back state times or local transforms. Time moves only through those steps, so the expected
 * values follow from the frame count, the step and the linear keys.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Animation;

public class AnimationTests
{
    // Steps of 1/8 s keep the frame arithmetic exact.
    private const double Step = 0.125;

    /// <summary>
    /// Key paths are relative to the object holding the component, so the tip is "Blade/Tip". The
    /// stab clip lasts 0.5 s and throwAnim 1.5 s, the times of their last keys, and the tests'
    /// numbers depend on both.
    /// </summary>
    private static (GameEngine e, Stormcover.Engine.Animation anim, Transform blade) Knife()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var knife = new GameObject("Knife");
        var blade = new GameObject("Blade", knife.transform);
        var tip = new GameObject("Tip", blade.transform);
        _ = tip;
        var anim = knife.AddComponent<Stormcover.Engine.Animation>();
        anim.AddClip(new AnimationClip("stab")
            .Position("Blade", 0f, Vector3.Zero)
            .Position("Blade", 0.25f, new Vector3(0, 0, -1))
            .Position("Blade", 0.5f, Vector3.Zero)
            .Euler("Blade/Tip", 0f, Vector3.Zero)
            .Euler("Blade/Tip", 0.5f, new Vector3(0, 90, 0)));
        anim.AddClip(new AnimationClip("throwAnim").Scale("", 0f, Vector3.One).Scale("", 1.5f, new Vector3(2, 2, 2)));
        return (e, anim, blade.transform);
    }

    [Fact]
    public void A_clip_reads_as_playing_for_its_length_then_stops()
    {
        var (e, anim, _) = Knife();
        // A frame runs before Play to show that adding clips starts nothing by itself.
        e.Step(Step);
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("stab"));
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("stab"));
        Assert.False(anim.IsPlaying("throwAnim"));

        // 0.5 s at 1/8 s a frame: playing through the third frame, stopped at the fourth.
        for (int i = 1; i <= 3; i++)
        {
            e.Step(Step);
            Assert.True(anim.isPlaying, $"frame {i}");
        }
        e.Step(Step);
        Assert.False(anim.isPlaying);
        Assert.False(anim.IsPlaying("stab"));
    }

    [Fact]
    public void State_length_and_times_are_readable()
    {
        var (e, anim, _) = Knife();
        var state = anim["throwAnim"]!;
        Assert.Equal(1.5f, state.length);
        Assert.Equal("throwAnim", state.name);
        Assert.Null(anim["missing"]);

        anim.Play("throwAnim");
        e.Step(Step);
        e.Step(Step);
        Assert.Equal(0.25f, state.time, 5);
        Assert.Equal(0.25f / 1.5f, state.normalizedTime, 5);

        // This clip has no keys, so its length is the one set by hand. It is found under the name
        // given to AddClip, not its own.
        var fixedLength = new AnimationClip("idle") { length = 3f };
        anim.AddClip(fixedLength, "rest");
        Assert.Equal(3f, anim["rest"]!.length);
        Assert.Same(fixedLength, anim.GetClip("rest"));
    }

    [Fact]
    public void Clips_pose_children_by_path_with_linear_keys()
    {
        var (e, anim, blade) = Knife();
        anim.Play("stab");
        e.Step(Step);
        // One frame is 0.125 s, half of the way to the key at 0.25 s, so the blade is at half of
        // -1.
        Assert.Equal(-0.5f, blade.localPosition.Z, 4);
        e.Step(Step);
        Assert.Equal(-1f, blade.localPosition.Z, 4);
        var tip = blade.GetChild(0);
        // Halfway through the rotation to 90 degrees.
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, tip.localRotation), 1);
        e.Step(Step);
        e.Step(Step);
        // Ended: the last pose stays.
        Assert.Equal(0f, blade.localPosition.Z, 4);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, tip.localRotation), 1);

        // The empty path is the animated object itself.
        anim.Play("throwAnim");
        // Six frames make 0.75 s, half of the 1.5 s clip, so the scale is halfway from 1 to 2.
        for (int i = 0; i < 6; i++) e.Step(Step);
        Assert.Equal(1.5f, anim.transform.localScale.X, 4);
    }

    [Fact]
    public void Playing_runs_in_game_time()
    {
        var (e, anim, _) = Knife();
        e.TimeState.TimeScale = 0.01f;
        anim.Play("stab");
        // 100 frames of 0.125 s at scale 0.01 advance the clip by only 0.125 s.
        for (int i = 0; i < 100; i++) e.Step(Step);
        Assert.True(anim.isPlaying);
        Assert.Equal(0.125f, anim["stab"]!.time, 3);

        // At 100 times the speed the rest of the clip takes three to four slowed frames.
        anim["stab"]!.speed = 100f;
        // Speed 100 cancels the time scale, so a frame is worth about 0.125 s again and two reach
        // 0.375 s. The third lands on the 0.5 s end, where rounding could tip it either way, so
        // the check waits for the fourth.
        e.Step(Step);
        e.Step(Step);
        Assert.True(anim.isPlaying);
        e.Step(Step);
        e.Step(Step);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Play_stops_the_others_and_does_not_rewind_a_clip_already_playing()
    {
        var (e, anim, _) = Knife();
        anim.Play("throwAnim");
        e.Step(Step);
        e.Step(Step);
        // A second Play must leave the time at the 0.25 s already played.
        anim.Play("throwAnim");
        Assert.Equal(0.25f, anim["throwAnim"]!.time, 5);

        anim.Play("stab");
        Assert.False(anim.IsPlaying("throwAnim"));
        Assert.Equal(0f, anim["stab"]!.time);

        anim.Stop();
        Assert.False(anim.isPlaying);
        // The step after Stop shows that a stopped state no longer advances.
        e.Step(Step);
        Assert.Equal(0f, anim["stab"]!.time);
    }

    /// <summary>
    /// Five frames are 0.625 s on a 0.5 s clip. Loop wraps to 0.125 s, PingPong turns back to 0.375
    /// s and ClampForever holds 0.5 s. The last column is that clip time, not a position; the Once
    /// row does not use it.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 5, true, 0.125f)]
    [InlineData(WrapMode.PingPong, 5, true, 0.375f)]
    [InlineData(WrapMode.ClampForever, 5, true, 0.5f)]
    [InlineData(WrapMode.Once, 5, false, 0f)]
    public void Wrap_modes_decide_what_happens_at_the_end(WrapMode mode, int frames, bool playing, float blade)
    {
        var (e, anim, bladeT) = Knife();
        var clip = new AnimationClip("slide", mode).Position("Blade", 0f, Vector3.Zero).Position("Blade", 0.5f, new Vector3(1, 0, 0));
        anim.AddClip(clip);
        anim.Play("slide");
        for (int i = 0; i < frames; i++) e.Step(Step);
        Assert.Equal(playing, anim.isPlaying);
        // The blade moves 1 unit in 0.5 s, so its position is twice the clip time. A Once clip
        // that has ended keeps its last pose.
        if (playing) Assert.Equal(blade * 2f, bladeT.localPosition.X, 4);
        else Assert.Equal(1f, bladeT.localPosition.X, 4);
    }

    [Fact]
    public void Playing_a_missing_clip_fails_with_one_warning()
    {
        var (e, anim, _) = Knife();
        Assert.False(anim.Play("nope"));
        Assert.False(anim.Play("nope"));
        Assert.False(anim.isPlaying);
        // Two failed calls, yet exactly one line: the warning must not repeat for the same name.
        Assert.Single(e.Log.Memory.Lines, l => l.Contains("'nope'"));
    }

    [Fact]
    public void A_copy_plays_its_own_states_on_its_own_children()
    {
        var (e, anim, blade) = Knife();
        // Both knives live in the same engine and share the step, so only separate states and
        // targets can keep the first blade still.
        var copy = EngineObject.Instantiate(anim);
        copy.Play("stab");
        e.Step(Step);
        Assert.False(anim.isPlaying);
        Assert.True(copy.isPlaying);
        Assert.Equal(0f, blade.localPosition.Z);
        Assert.Equal(-0.5f, copy.transform.Find("Blade")!.localPosition.Z, 4);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_when_enabled_unless_told_not_to()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var clip = new AnimationClip("idle").Position("", 1f, Vector3.UnitY);
        Stormcover.Engine.Animation a = null!, b = null!;
        // The clip and the flag are set after AddComponent, and no frame is stepped before the
        // checks. Automatic play must therefore honour the values set by the end of Build.
        e.Build(() =>
        {
            a = new GameObject("A").AddComponent<Stormcover.Engine.Animation>();
            a.clip = clip;
            b = new GameObject("B").AddComponent<Stormcover.Engine.Animation>();
            b.clip = clip;
            b.playAutomatically = false;
        });
        Assert.True(a.IsPlaying("idle"));
        Assert.False(b.isPlaying);
        Assert.True(b.Play());
        Assert.True(b.isPlaying);
    }

    [Fact]
    public void A_disabled_animation_holds_its_time()
    {
        var (e, anim, _) = Knife();
        anim.Play("throwAnim");
        e.Step(Step);
        anim.enabled = false;
        e.Step(Step);
        e.Step(Step);
        Assert.Equal(0.125f, anim["throwAnim"]!.time, 5);
        anim.enabled = true;
        e.Step(Step);
        // One frame after enabling gives 0.25 s: the two frames spent disabled are not caught up.
        Assert.Equal(0.25f, anim["throwAnim"]!.time, 5);
    }

    [Fact]
    public void Advancing_clips_allocates_nothing()
    {
        var (e, anim, _) = Knife();
        // Looping keeps the clip busy throughout: the measured frames run from about 0.17 s to
        // 2.17 s, past the 1.5 s end, so the wrap is measured too.
        anim["throwAnim"]!.wrapMode = WrapMode.Loop;
        anim.Play("throwAnim");
        // Warm-up frames take first-use allocations out of the measurement. The counter covers
        // this thread only.
        for (int i = 0; i < 10; i++) e.Step(1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) e.Step(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
