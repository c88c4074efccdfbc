/*
 * Plants faults in tiny scenes and checks which rule reports them. Fixture builds the engine and
 * the scene; Monkey drives it through BeforeFrame, Step and AfterFrame, in that order, until the
 * frames run out or the run is done. Other tests skip the random player and call MonkeyRules
 * directly, between steps where they need any. GameStatics is shared by the whole process, so it
 * is reset before and after each test.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Monkey.Tests;

/// <summary>A scene with one button whose object, at a chosen frame, leaves the time scale at 0.01.</summary>
public sealed class SlowsAtFrame : Component
{
    /// <summary>
    /// Fixture overwrites this right after adding the component; long.MaxValue plants no slowdown,
    /// as no test gets that far.
    /// </summary>
    public long frame = 40;
    protected override void Update()
    {
        // The test is for equality, so the scale is set once and then stays at 0.01 unless
        // something else changes it.
        if (Time.frameCount == frame) Time.timeScale = 0.01f;
    }
}

/// <summary>Answers that it holds time slowed, as the pause screen does while open.</summary>
public sealed class HoldsSlowTime : Component, ISlowsTime
{
    /// <summary>
    /// Its presence is the only difference between the scene that must break the rule with the
    /// fault at frame 40 and the one that must not.
    /// </summary>
    public bool SlowsTime => true;
}

/// <summary>The monkey's rules catch faults planted in small scenes, with the seed and the frame.</summary>
public sealed class RuleTests : IDisposable
{
    private readonly string _dir = Launches.TempDir();

    public RuleTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    private static GameEngine Fixture(long slowAt, bool owned, bool button = true)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register("planted", () =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            if (button) UiBuilder.Button(canvas.transform, "Ok", UiPlace.Center(300, 120), "OK");
            var go = new GameObject("Fault");
            go.AddComponent<SlowsAtFrame>().frame = slowAt;
            if (owned) go.AddComponent<HoldsSlowTime>();
        });
        engine.Scenes.LoadNow("planted");
        return engine;
    }

    private static MonkeyRun Monkey(GameEngine engine, int seed, long frames)
    {
        var run = MonkeyRun.Record(engine, new Replay { StepSeconds = 1.0 / 60.0 }, seed, mayResize: true);
        for (long n = 0; n < frames && !run.Done; n++)
        {
            run.BeforeFrame();
            engine.Step(1.0 / 60.0);
            run.AfterFrame();
        }
        return run;
    }

    [Theory]
    [InlineData(40, 7)]
    [InlineData(333, 12345)]
    public void A_time_scale_left_at_a_hundredth_is_caught_at_the_frame_it_was_left(long at, int seed)
    {
        var engine = Fixture(at, owned: false);
        var run = Monkey(engine, seed, 2000);
        var broken = Assert.IsType<BrokenRule>(run.Broken);
        Assert.Equal(MonkeyRules.TimeScale, broken.Rule);
        // The rule reports the frame on which the scale was left, not the later one on which the
        // run stopped: for 333 the answer is 333, though the run may go on as far as 373.
        Assert.Equal(at, broken.Frame);
        Assert.Contains("time scale 0.01", broken.Detail);
        Assert.Contains($"frame {at}", broken.ToString());
        // It stopped within the grace, not at the end of the run.
        Assert.InRange(engine.TimeState.FrameCount, at, at + 40);
        string file = Path.Combine(_dir, "fault.replay");
        run.Finish(file);
        var saved = Replay.Load(file);
        Assert.Equal(seed, saved.MonkeySeed);
        Assert.Equal(MonkeyRules.TimeScale, saved.BrokenRule);
        Assert.Equal(at, saved.BrokenFrame);
    }

    [Fact]
    public void A_slow_time_scale_that_the_game_says_it_holds_breaks_nothing()
    {
        // 600 frames is far beyond frame 80, the latest at which the same fault without an owner
        // may be caught.
        var run = Monkey(Fixture(40, owned: true), 7, 600);
        Assert.Null(run.Broken);
    }

    [Fact]
    public void The_saved_run_of_a_planted_fault_replays_to_the_same_broken_rule_and_frame()
    {
        var engine = Fixture(50, owned: false);
        var run = Monkey(engine, 99, 2000);
        string file = Path.Combine(_dir, "fault.replay");
        var recorded = run.Finish(file);

        GameStatics.Reset();
        var again = Fixture(50, owned: false);
        var play = MonkeyRun.Play(again, Replay.Load(file));
        // There is no frame limit here; the loop relies on the played run becoming Done.
        while (!play.Done)
        {
            play.BeforeFrame();
            again.Step(play.StepSeconds(1.0 / 60.0));
            play.AfterFrame();
        }
        Assert.Equal(run.Broken, play.Broken);
        Assert.Equal(recorded.Hash, play.Finish(null).Hash);
    }

    [Fact]
    public void An_exception_logged_and_negative_cash_are_each_caught()
    {
        var engine = Fixture(long.MaxValue, owned: false);
        var rules = new MonkeyRules(engine);
        engine.Step(1.0 / 60.0);
        Assert.Null(rules.Check());
        engine.Prefs.SetInt("Cash", -5);
        Assert.Equal(MonkeyRules.Cash, rules.Check()?.Rule);

        // The game's own error lines (an ad that failed to show) are its design; an exception is not.
        var other = Fixture(long.MaxValue, owned: false);
        var second = new MonkeyRules(other);
        other.Log.Write(LogLevel.Error, "The ad failed to be shown.");
        other.Step(1.0 / 60.0);
        Assert.Null(second.Check());
        // The GameObject constructor is given no engine, so the one that is to receive the object
        // must be current first.
        other.MakeCurrent();
        new GameObject("Ok").AddComponent<Boom>();
        // Fixture does not ask for exceptions to be rethrown, so Step returns and the rule is left
        // to report the throw.
        other.Step(1.0 / 60.0);
        var broken = second.Check();
        Assert.Equal(MonkeyRules.Exception, broken?.Rule);
        Assert.Contains("boom", broken!.Detail);
    }

    [Fact]
    public void A_scene_with_nothing_to_press_and_no_way_on_breaks_the_way_out_rule()
    {
        var engine = Fixture(long.MaxValue, owned: false, button: false);
        // 60 * 30 is 1800 frames, or 30 seconds at 1/60 a step.
        var run = Monkey(engine, 5, 60 * 30);
        Assert.Equal(MonkeyRules.WayOut, run.Broken?.Rule);
        Assert.Contains("'planted'", run.Broken!.Detail);

        // Same seed and length with the button present, so the missing button is what broke the
        // rule above.
        var fine = Monkey(Fixture(long.MaxValue, owned: false), 5, 60 * 30);
        Assert.Null(fine.Broken);
    }

    [Fact]
    public void The_store_is_loaded_back_from_its_file_and_a_damaged_file_is_caught()
    {
        string data = Path.Combine(_dir, "store");
        Directory.CreateDirectory(data);
        var engine = Fixture(long.MaxValue, owned: false);
        engine.Prefs = PreferenceStore.Open(data, engine.Log);
        engine.Prefs.SetInt("Cash", 700);
        var rules = new MonkeyRules(engine);
        Assert.Null(rules.StoreProblem());
        // The file damaged behind the game's back: the next launch would lose what the game holds.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{ not json");
        // The same rules object is asked again, so it has to look at the file anew and not keep
        // its first answer.
        var why = rules.StoreProblem();
        Assert.NotNull(why);
        Assert.Contains("the saved store", why);
    }

    [Fact]
    public void The_monkey_reaches_the_button_and_clicks_it()
    {
        var engine = Fixture(long.MaxValue, owned: false);
        int clicks = 0;
        // Single throws unless exactly one object is called Ok, the name Fixture gave the button.
        var button = engine.Objects.Single(o => o.name == "Ok").GetComponent<Button>()!;
        button.onClick.AddListener(() => clicks++);
        Monkey(engine, 21, 3000);
        Assert.True(clicks > 0);
    }
}

internal sealed class Boom : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}
