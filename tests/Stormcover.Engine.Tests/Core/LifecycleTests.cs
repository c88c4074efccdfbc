/*
 * Pins down when the engine calls component hooks, routines, delayed calls and destruction. A
 * typical test attaches a Recorder, hands it a journal list and a tag, runs a number of frames and
 * compares entries such as a.Start@4, where the number is the frame count. Journal and tag have to
 * be set before the calls of interest, or the entries land in the recorder's own list. Small
 * private components add what Recorder lacks: a look at fields during Awake, a nested deactivation
 * and a throwing Update.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Component_on_inactive_object_is_created_only_when_first_activated()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        // Switching the object off before adding the component holds Awake back, which also leaves
        // time to set journal and tag.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "a";
        e.Frames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        // Awake and OnEnable run inside SetActive, still stamped with frame 3, while Start waits
        // for frame 4 and comes just before the first Update.
        Assert.Equal(new[] { "a.Awake@3", "a.OnEnable@3" }, journal);
        e.Frames(2);
        Assert.Equal(new[] { "a.Awake@3", "a.OnEnable@3", "a.Start@4", "a.Update@4", "a.Update@5" }, journal);
    }

    [Fact]
    public void Start_runs_once_before_first_update_after_all_creations_of_the_same_step()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        // Build holds Awake back until the callback has filled in the fields: the entries carry
        // frame 0 and already have the right tag. Start then runs for both objects before either
        // gets an Update.
        e.Build(() =>
        {
            foreach (var tag in new[] { "x", "y" })
            {
                var r = new GameObject(tag).AddComponent<Recorder>();
                r.journal = journal;
                r.tag = tag;
            }
        });
        e.Frames(2);
        Assert.Equal(
            new[] { "x.Awake@0", "x.OnEnable@0", "y.Awake@0", "y.OnEnable@0", "x.Start@1", "y.Start@1", "x.Update@1", "y.Update@1", "x.Update@2", "y.Update@2" },
            journal);
    }

    [Fact]
    public void Builder_fields_are_set_before_awake_runs()
    {
        var e = TestEngine.Create();
        string? seen = null;
        e.Build(() =>
        {
            var p = new GameObject("probe").AddComponent<AwakeProbe>();
            p.value = "set by builder";
            p.onAwake = v => seen = v;
        });
        // No frame has run yet, so Awake must have been called before Build returned.
        Assert.Equal("set by builder", seen);
    }

    private sealed class AwakeProbe : Component
    {
        public string value = "";
        public Action<string>? onAwake;
        protected override void Awake() => onAwake?.Invoke(value);
    }

    [Fact]
    public void Disabling_keeps_routines_running_but_deactivating_the_object_stops_them()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "a";
        r.StartCoroutine(r.Ticker());
        e.Frames(1);
        r.enabled = false;
        // Drops the earlier entries, so what remains shows that a disabled component gets no
        // Update while its routine goes on.
        journal.Clear();
        e.Frames(2);
        Assert.Equal(new[] { "a.tick@2", "a.tick@3" }, journal);

        go.SetActive(false);
        journal.Clear();
        e.Frames(2);
        // Switching the object on again must not revive the routine; it was stopped for good, not
        // paused.
        go.SetActive(true);
        e.Frames(2);
        Assert.DoesNotContain(journal, j => j.Contains("tick", StringComparison.Ordinal));
    }

    [Fact]
    public void OnDisable_fires_once_for_a_component_disabled_before_its_object_is_deactivated()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "c";
        e.Frames(1);
        r.enabled = false;
        // The component has already had its OnDisable, so deactivating the parent must not send a
        // second one.
        parent.SetActive(false);
        Assert.Single(journal, j => j.StartsWith("c.OnDisable", StringComparison.Ordinal));
    }

    private sealed class HidesChildOnDisable : Component
    {
        public GameObject child = null!;

        /// <summary>
        /// Runs while the parent is being deactivated, so the child's own state changes in the
        /// middle of that pass.
        /// </summary>
        protected override void OnDisable() => child.SetActive(false);
    }

    [Fact]
    public void A_child_switched_off_from_its_parents_OnDisable_still_gets_its_own_OnDisable()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var grandchild = new GameObject("g", child.transform);
        var r = grandchild.AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "g";
        parent.AddComponent<HidesChildOnDisable>().child = child;
        e.Frames(1);
        parent.SetActive(false);
        // Exactly one call: neither lost because the child was switched off midway, nor repeated
        // by the outer deactivation.
        Assert.Single(journal, j => j.StartsWith("g.OnDisable", StringComparison.Ordinal));
        Assert.False(r.isActiveAndEnabled);
        parent.SetActive(true);
        // Its own object stays off, so it stays disabled.
        Assert.DoesNotContain(journal, j => j.StartsWith("g.OnEnable", StringComparison.Ordinal));
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void Delayed_named_call_runs_after_the_component_disabled_itself()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "a";
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        r.enabled = false;
        // The expected frames imply a step of 1/60 second: 0.5 s falls due at frame 30, so 29
        // frames must show nothing.
        e.Frames(29);
        Assert.DoesNotContain(journal, j => j.StartsWith("a.Ping", StringComparison.Ordinal));
        e.Frames(1);
        Assert.Contains("a.Ping@30", journal);
    }

    [Fact]
    public void Destroy_is_committed_at_the_end_of_the_frame_and_counts_as_absent()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "a";
        r.StartCoroutine(r.Ticker());
        e.Frames(1);
        EngineObject.Destroy(go);
        // Destroy only marks the object; it stays alive until the frame's end, when its component
        // and routine go with it.
        Assert.True(go.IsAlive());
        e.Frames(1);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Contains(journal, j => j.StartsWith("a.OnDestroy", StringComparison.Ordinal));
        journal.Clear();
        e.Frames(2);
        Assert.Empty(journal);
        Assert.Equal(0, e.RunningRoutineCount);
    }

    [Fact]
    public void A_transform_is_alive_while_its_object_is_and_dies_with_its_parent()
    {
        var e = TestEngine.Create();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform).transform;
        Transform? none = null;
        // IsAlive accepts a null reference and answers false, so callers need no null check first.
        Assert.False(none.IsAlive());
        Assert.True(child.IsAlive());
        EngineObject.Destroy(parent);
        e.Frames(1);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Delayed_destroy_waits_game_time_and_delayed_calls_of_a_destroyed_object_are_dropped()
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.journal = journal;
        r.Invoke(nameof(Recorder.Ping), 2f);
        EngineObject.Destroy(go, 1f);
        e.Frames(59);
        Assert.True(go.IsAlive());
        e.Frames(1);
        Assert.False(go.IsAlive());
        // Destruction came after 60 frames (1 s) and Ping was due at 120 (2 s). Running on to 180
        // passes that moment, so a call that was still pending would show.
        e.Frames(120);
        Assert.DoesNotContain(journal, j => j.Contains("Ping", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_object_and_component_and_the_frame_goes_on()
    {
        var e = new GameEngine();
        // Created first, so its Update throws before the recorder's turn; ok.Update@1 then proves
        // that the frame went on.
        new GameObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        var ok = new GameObject("ok").AddComponent<Recorder>();
        ok.journal = journal;
        ok.tag = "ok";
        e.Frames(1);
        Assert.Contains("ok.Update@1", journal);
        Assert.Contains(e.Log.Memory.Entries, x => x.Level == LogLevel.Error && x.Text.Contains("'bad' Thrower.Update", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
