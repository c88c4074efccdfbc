/*
 * Checks the engine's clocks and its coroutine scheduler by stepping an engine a known number of
 * frames and comparing the frame or second at which a routine resumes. Time is static and follows
 * the engine being stepped, so a test creates its engine before it reads or sets Time. Waiter
 * notes when one wait ends, while Sequencer logs the order of nested and named routines.
 */
using System.Collections;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Frame counts are not negative, so -1 means the routine has not resumed yet.
        /// </summary>
        public long resumedFrame = -1;
        public double resumedRealSeconds = -1;

        public IEnumerator Wait(YieldInstruction? what)
        {
            yield return what;
            resumedFrame = Time.frameCount;
            resumedRealSeconds = Time.unscaledTime;
        }
    }

    [Fact]
    public void Game_time_wait_is_slowed_by_the_time_scale_and_real_time_wait_is_not()
    {
        var e = TestEngine.Create();
        Time.timeScale = 0.01f;
        var game = new GameObject("g").AddComponent<Waiter>();
        var real = new GameObject("r").AddComponent<Waiter>();
        game.StartCoroutine(game.Wait(new WaitForSeconds(2f)));
        real.StartCoroutine(real.Wait(new WaitForSecondsRealtime(2f)));
        var host = new HeadlessHost(e, 0.05);
        // At scale 0.01 a game wait of 2 seconds takes 2 / 0.01 = 200 real seconds, inside the
        // limit of 300. The real-time wait ends at about 2 seconds, give or take one host step of
        // 0.05.
        host.RunUntil(() => game.resumedFrame >= 0, 300);
        Assert.InRange(real.resumedRealSeconds, 2.0, 2.06);
        Assert.InRange(game.resumedRealSeconds, 199.9, 200.1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Wait_zero_resumes_on_the_next_frame(float seconds)
    {
        var e = TestEngine.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        e.Frames(5);
        w.StartCoroutine(w.Wait(new WaitForSeconds(seconds)));
        e.Frames(1);
        // The routine starts after frame 5, so a zero or negative wait still costs one frame and
        // ends on frame 6.
        Assert.Equal(6, w.resumedFrame);
    }

    [Fact]
    public void A_timer_fires_on_exactly_the_frame_its_time_is_reached()
    {
        var e = TestEngine.Create();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Wait(new WaitForSeconds(2f)));
        // Two seconds at 60 frames a second is 120 frames, so after 119 the timer must still be
        // waiting.
        e.Frames(119);
        Assert.Equal(-1, w.resumedFrame);
        e.Frames(1);
        Assert.Equal(120, w.resumedFrame);
    }

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_wait_and_a_waiting_routine_follows_the_one_it_waits_on()
    {
        var e = TestEngine.Create();
        var log = new List<string>();
        var c = new GameObject("c").AddComponent<Sequencer>();
        c.log = log;
        c.StartCoroutine(c.Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        e.Frames(30);
        Assert.Equal(new[] { "outer start", "inner start", "inner end@30", "outer end@30" }, log);
    }

    private sealed class Sequencer : Component
    {
        public List<string> log = new();

        public IEnumerator Outer()
        {
            log.Add("outer start");
            yield return StartCoroutine(Inner());
            log.Add($"outer end@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.5f);
            log.Add($"inner end@{Time.frameCount}");
        }

        public IEnumerator Named(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            log.Add("named done");
        }
    }

    [Fact]
    public void Stopping_by_name_stops_only_that_routine_and_a_late_stop_of_an_ended_handle_harms_nothing()
    {
        var e = TestEngine.Create();
        var log = new List<string>();
        var c = new GameObject("c").AddComponent<Sequencer>();
        c.log = log;
        var first = c.StartCoroutine("Named", 0.1f);
        e.Frames(10);
        Assert.Equal(new[] { "named done" }, log);
        var second = c.StartCoroutine("Named", 0.5f);
        // The first routine has ended, so stopping its handle must not touch the second, which
        // runs under the same name.
        c.StopCoroutine(first);
        e.Frames(40);
        Assert.Equal(new[] { "named done", "named done" }, log);

        c.StartCoroutine("Named", 0.5f);
        c.StopCoroutine("Named");
        e.Frames(40);
        // The count stays at 2 because the third routine was stopped by name before its half
        // second was up.
        Assert.Equal(2, log.Count);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Time_totals_do_not_drift_over_a_long_run()
    {
        var e = TestEngine.Create();
        // 36,000 steps of 1/60 second make 600 seconds, enough additions for rounding errors to
        // show in the second decimal if they built up.
        e.Frames(60 * 60 * 10);
        Assert.Equal(600.0, Time.time, 2);
        Assert.Equal(600.0, Time.unscaledTime, 2);
    }

    [Fact]
    public void Delta_time_is_capped_but_real_time_is_not()
    {
        var e = TestEngine.Create();
        // One step of 2 seconds stands for a long stall: game time advances by less than 0.34,
        // while the unscaled delta keeps the full 2.
        e.Step(2.0);
        Assert.True(Time.deltaTime < 0.34f);
        Assert.Equal(2f, Time.unscaledDeltaTime);
    }
}
