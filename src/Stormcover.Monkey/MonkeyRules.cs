using System.Globalization;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Monkey;

/// <summary>The first rule a run broke: which, when, and what was seen.</summary>
public sealed record BrokenRule(string Rule, long Frame, string Detail)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"rule '{Rule}' broken at frame {Frame}: {Detail}");
}

/// <summary>
/// What must hold at every frame of any run: no exception logged, the time scale not left below 1
/// unless the game says something holds it there, cash never negative, the store always loads back
/// what the game holds, and every scene that opens offers a way out.
/// </summary>
public sealed class MonkeyRules
{
    public const string Exception = "no-exception";
    public const string TimeScale = "time-scale";
    public const string Cash = "cash";
    public const string Store = "store-loads";
    public const string WayOut = "way-out";

    /// <summary>Real seconds a time scale below 1 may stay with no owner (a screen restores it the frame after it closes).</summary>
    public double TimeScaleGraceSeconds { get; init; } = 0.5;

    /// <summary>Real seconds a newly opened scene has to show a control (or to move on by itself).</summary>
    public double WayOutSeconds { get; init; } = 15;

    /// <summary>Frames between two checks that the store loads back.</summary>
    public int StoreCheckFrames { get; init; } = 600;

    private readonly GameEngine _engine;
    private readonly List<UiTarget> _targets = new();
    private string? _error;
    private long _slowSince = -1;
    private long _slowSinceTicks;
    private int _sceneLoads = -1;
    private string _scene = "";
    private long _sceneOpenedTicks;
    private bool _sceneHasWayOut;

    public MonkeyRules(GameEngine engine)
    {
        _engine = engine;
        // Only exceptions break the rule: the game's own error lines (an ad that failed to show) are its design.
        engine.ExceptionReported += text => _error ??= text;
    }

    public BrokenRule? Broken { get; private set; }

    /// <summary>The scenes the run has opened, in the order first seen.</summary>
    public List<string> ScenesSeen { get; } = new();


    /// <summary>Controls seen at the last check (the monkey picks from them).</summary>
    public IReadOnlyList<UiTarget> Targets => _targets;

    /// <summary>Checks the frame that just ran; returns the first broken rule, once.</summary>
    public BrokenRule? Check()
    {
        if (Broken is not null) return Broken;
        _engine.MakeCurrent();
        long frame = _engine.TimeState.FrameCount;
        long now = _engine.TimeState.UnscaledTicks;
        if (_error is not null) return Break(Exception, frame, $"logged: {_error}");

        float scale = _engine.TimeState.TimeScale;
        if (scale < 1f && !SlowTime.TimeScaleExpected())
        {
            if (_slowSince < 0) { _slowSince = frame; _slowSinceTicks = now; }
            else if (TimeState.ToSeconds(now - _slowSinceTicks) >= TimeScaleGraceSeconds)
                return Break(TimeScale, _slowSince, string.Create(CultureInfo.InvariantCulture,
                    $"time scale {scale} since frame {_slowSince} in scene '{_engine.Scenes.ActiveScene.name}' with no pause, revive countdown, editor or full-screen ad open"));
        }
        else _slowSince = -1;

        int cash = _engine.Prefs.GetInt(CashManager.cashPref, CashManager.defaultCash);
        if (cash < 0) return Break(Cash, frame, $"cash is {cash}");

        UiTargets.Collect(_engine, _targets);
        if (_engine.Scenes.LoadCount != _sceneLoads)
        {
            _sceneLoads = _engine.Scenes.LoadCount;
            _scene = _engine.Scenes.ActiveScene.name;
            if (!ScenesSeen.Contains(_scene)) ScenesSeen.Add(_scene);
            _sceneOpenedTicks = now;
            _sceneHasWayOut = false;
        }
        if (_targets.Count > 0) _sceneHasWayOut = true;
        if (!_sceneHasWayOut && TimeState.ToSeconds(now - _sceneOpenedTicks) > WayOutSeconds)
            return Break(WayOut, frame, string.Create(CultureInfo.InvariantCulture,
                $"scene '{_scene}' has shown no control a pointer can reach for {WayOutSeconds} s and has not moved on"));

        if (StoreCheckFrames > 0 && frame % StoreCheckFrames == 0 && StoreProblem() is { } why)
            return Break(Store, frame, why);
        return null;
    }

    /// <summary>The checks that only make sense once, at the end of a run.</summary>
    public BrokenRule? CheckAtEnd()
    {
        if (Broken is not null) return Broken;
        _engine.MakeCurrent();
        if (_error is not null) return Break(Exception, _engine.TimeState.FrameCount, $"logged: {_error}");
        if (StoreProblem() is { } why) return Break(Store, _engine.TimeState.FrameCount, why);
        return null;
    }

    private BrokenRule Break(string rule, long frame, string detail) => Broken = new BrokenRule(rule, frame, detail);

    /// <summary>
    /// Saves the store and opens the saved file in a copy, as the next launch would: the copy
    /// must load without a warning and hold every value the game holds.
    /// </summary>
    public string? StoreProblem()
    {
        var prefs = _engine.Prefs;
        if (prefs.FilePath is not { } file || !prefs.IsPersistent) return null;
        try { prefs.FlushNow(); }
        catch (System.Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the store could not be saved: {e.Message}"; }
        string dir = Path.Combine(Path.GetTempPath(), "stormcover-monkey-store-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(file)) File.Copy(file, Path.Combine(dir, PreferenceStore.FileName));
            var log = new Logger();
            var copy = PreferenceStore.Open(dir, log);
            var complaint = log.Memory.Entries.FirstOrDefault(e => e.Level != LogLevel.Info);
            if (complaint.Text is not null) return $"the saved store loads with: {complaint.Text}";
            foreach (var key in prefs.Keys)
            {
                if (!copy.HasKey(key)) return $"the saved store has lost '{key}'";
                if (copy.GetInt(key) != prefs.GetInt(key) || !copy.GetFloat(key).Equals(prefs.GetFloat(key)) || copy.GetString(key) != prefs.GetString(key))
                    return $"the saved store reads '{key}' differently";
            }
            return null;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
