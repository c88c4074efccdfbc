/*
 * Checks how scenes replace one another: when a load takes effect, what survives it and how the
 * static Manager.instance recovers. WithScenes registers A and B as builder callbacks, each making
 * one Manager, so the registered name shows which scene supplied it. LoadNow switches at once,
 * while SceneManager.LoadScene only files a request that e.Frames carries out.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Registers itself only when no live instance is registered, as the game's managers do.</summary>
    private sealed class Manager : Component
    {
        public static Manager? instance;
        public int counter;

        protected override void Awake()
        {
            // After an unload the field still points at the destroyed Manager. A plain null check
            // would leave that dead one registered, so liveness is tested; a live one keeps its
            // place.
            if (!instance.IsAlive()) instance = this;
        }
    }

    private static GameEngine WithScenes()
    {
        var e = TestEngine.Create();
        // The static field outlives a test, and a leftover that still counted as alive would keep
        // the new scene's Manager from registering.
        Manager.instance = null;
        e.Scenes.Register("A", () => new GameObject("managerA").AddComponent<Manager>());
        e.Scenes.Register("B", () => new GameObject("managerB").AddComponent<Manager>());
        return e;
    }

    [Fact]
    public void An_instance_from_an_unloaded_scene_counts_as_absent_and_the_next_scene_registers_its_own()
    {
        var e = WithScenes();
        Manager.instance = null;
        e.Scenes.LoadNow("A");
        var first = Manager.instance;
        Assert.Equal("managerA", first!.name);
        SceneManager.LoadScene("B");
        e.Frames(1);
        Assert.False(first.IsAlive());
        Assert.Equal("managerB", Manager.instance!.name);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_synchronous_load_is_applied_at_the_end_of_the_frame()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        var old = Manager.instance!;
        var probe = new GameObject("probe").AddComponent<LoadProbe>();
        probe.onUpdate = () => SceneManager.LoadScene("B");
        e.Frames(1);
        Assert.True(probe.sawAliveDuringFrame);
        Assert.False(old.IsAlive());
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    private sealed class LoadProbe : Component
    {
        public Action? onUpdate;
        public bool sawAliveDuringFrame;

        protected override void Update()
        {
            onUpdate?.Invoke();
            // Cleared so that the load is requested once. The check below runs after the request,
            // in the same Update, and shows that asking alone unloads nothing.
            onUpdate = null;
            sawAliveDuringFrame = Manager.instance.IsAlive() && SceneManager.GetActiveScene().name == "A";
        }
    }

    [Fact]
    public void A_surviving_object_keeps_its_state_across_two_loads()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        var keeper = new GameObject("keeper").AddComponent<Manager>();
        keeper.counter = 7;
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        SceneManager.LoadScene("B");
        e.Frames(1);
        // A second load shows that the survival mark is not used up by the first.
        SceneManager.LoadScene("A");
        e.Frames(1);
        Assert.True(keeper.IsAlive());
        Assert.Equal(7, keeper.counter);
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_and_completes()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        var seen = new List<float>();
        // The limit of 10 frames turns a load that never finishes into a failed assertion, not an
        // endless loop.
        for (int i = 0; i < 10 && !op.isDone; i++)
        {
            e.Frames(1);
            seen.Add(op.progress);
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 3);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Reloading_the_active_scene_by_name_builds_it_afresh()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        var before = Manager.instance!;
        before.counter = 3;
        // Naming the active scene still runs its builder again, giving a new Manager with counter
        // 0; LoadCount counts both loads, this one and LoadNow.
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        e.Frames(1);
        Assert.NotSame(before, Manager.instance);
        Assert.Equal(0, Manager.instance!.counter);
        Assert.Equal(2, e.Scenes.LoadCount);
    }

    [Fact]
    public void Unloading_runs_disable_and_destroy_and_stops_routines()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        var journal = new List<string>();
        // Made while A is active, so it belongs to A and goes down with it.
        var r = new GameObject("r").AddComponent<Recorder>();
        r.journal = journal;
        r.tag = "r";
        r.StartCoroutine(r.Ticker());
        e.Frames(1);
        SceneManager.LoadScene("B");
        e.Frames(1);
        Assert.Contains(journal, j => j.StartsWith("r.OnDisable", StringComparison.Ordinal));
        Assert.Contains(journal, j => j.StartsWith("r.OnDestroy", StringComparison.Ordinal));
        Assert.Equal(0, e.RunningRoutineCount);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_one_error_and_keeps_the_current_scene()
    {
        var e = WithScenes();
        e.Scenes.LoadNow("A");
        // An unknown name is reported in the log and does not throw.
        SceneManager.LoadScene("Nowhere");
        e.Frames(1);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Single(e.Log.Memory.Entries, x => x.Level == LogLevel.Error);
    }
}
