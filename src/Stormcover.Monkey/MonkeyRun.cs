using Stormcover.Engine;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Monkey;

/// <summary>
/// Wraps one run's frames: records its input (or plays a recording back), lets the monkey play,
/// checks the rules after each frame and, at the end, reports the final state and saves the run.
/// </summary>
public sealed class MonkeyRun
{
    private readonly GameEngine _engine;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayer? _player;
    private readonly MonkeyPlayer? _monkey;

    private MonkeyRun(GameEngine engine, Replay replay, MonkeyRules? rules, MonkeyPlayer? monkey, ReplayPlayer? player)
    {
        _engine = engine;
        Replay = replay;
        Rules = rules;
        _monkey = monkey;
        _player = player;
        if (player is null) _recorder = new ReplayRecorder(engine, replay);
        FinalState.Watch(engine);
        if (engine.GetSystem<AdNetworks>() is { } ads && engine.GetSystem<AdAnswersSettle>() is null) engine.AddSystem(new AdAnswersSettle(ads));
    }

    /// <summary>
    /// The ad networks hand answers to worker threads as the frame starts; waiting for them here,
    /// after the networks and before any Update, makes every run see each answer in the same frame.
    /// </summary>
    private sealed class AdAnswersSettle(AdNetworks ads) : IFrameSystem
    {
        void IFrameSystem.OnInput() => ads.WaitForDeliveries(TimeSpan.FromSeconds(5));
    }

    /// <summary>Records the run; with a <paramref name="monkeySeed"/> the monkey plays it and the rules are checked.</summary>
    public static MonkeyRun Record(GameEngine engine, Replay header, int? monkeySeed, bool mayResize, MonkeyRules? rules = null)
    {
        header.MonkeySeed = monkeySeed;
        var monkey = monkeySeed is { } seed ? new MonkeyPlayer(engine, seed, mayResize) : null;
        if (monkey is not null) rules ??= new MonkeyRules(engine);
        return new MonkeyRun(engine, header, rules, monkey, null);
    }

    /// <summary>Plays a recording back; a monkey's recording is checked against the rules again.</summary>
    public static MonkeyRun Play(GameEngine engine, Replay replay, MonkeyRules? rules = null)
    {
        if (replay.MonkeySeed is not null) rules ??= new MonkeyRules(engine);
        return new MonkeyRun(engine, replay, rules, null, new ReplayPlayer(engine, replay));
    }

    public Replay Replay { get; }
    public MonkeyRules? Rules { get; }
    public MonkeyPlayer? Monkey => _monkey;
    public BrokenRule? Broken => Rules?.Broken;
    public bool Playing => _player is not null;

    /// <summary>A recording played back has nothing left to play.</summary>
    public bool Done => _player is { Done: true } || Broken is not null;

    /// <summary>Real seconds the next frame lasts: the recorded ones on a replay.</summary>
    public double StepSeconds(double step) => _player?.NextStepSeconds ?? step;

    /// <summary>Before the frame: the monkey writes its input.</summary>
    public void BeforeFrame()
    {
        // Answers the ad networks hand to worker threads land before the frame that reads them, always the same one.
        _engine.GetSystem<AdNetworks>()?.WaitForDeliveries(TimeSpan.FromSeconds(5));
        _monkey?.BeforeFrame(Rules?.Targets ?? []);
    }

    /// <summary>The frame after which the start's peak memory is taken (the game is built and running by then).</summary>
    public const long StartMemoryFrame = 1000;

    /// <summary>The process's peak working set after <see cref="StartMemoryFrame"/> frames, and at the end.</summary>
    public long PeakBytesAtStart { get; private set; }
    public long PeakBytesAtEnd { get; private set; }

    /// <summary>After the frame: the rules; a broken one ends the run.</summary>
    public void AfterFrame()
    {
        if (_engine.TimeState.FrameCount == StartMemoryFrame) PeakBytesAtStart = PeakBytes();
        if (Rules?.Check() is not null) _engine.RequestQuit();
    }

    /// <summary>Ends the run: the last checks, the final state, and the file when one is wanted or a rule broke.</summary>
    public FinalState Finish(string? saveTo)
    {
        Rules?.CheckAtEnd();
        PeakBytesAtEnd = PeakBytes();
        var state = FinalState.Of(_engine);
        FinalState.Forget(_engine);
        if (_recorder is not null)
        {
            Replay.Frames = _recorder.Frames;
            Replay.Hash = state.Hash;
            Replay.BrokenRule = Broken?.Rule;
            Replay.BrokenFrame = Broken?.Frame;
            if (saveTo is not null) Replay.Save(saveTo);
        }
        _engine.Input.Tap = null;
        return state;
    }

    private static long PeakBytes()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }
}
