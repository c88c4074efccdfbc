using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Autoplay;

/// <summary>
/// Plays levels one after the other with the bot: loads each level's scene, lets the bot fight,
/// and when the level flow starts an outcome (or the time runs out) prints one line and moves to
/// the next level. Works the same from the headless loop and from the window loop.
/// </summary>
public sealed class AutoplayDirector : IDisposable
{
    private readonly GameEngine _engine;
    private readonly IReadOnlyList<int> _levels;
    private readonly TextWriter _output;
    private readonly List<LevelResult> _results = new();
    private AutoplayBot? _bot;
    private int _next;
    private int _current = -1;
    private int _loadSeen = -1;
    private LevelOutcome? _outcome;
    private float _outcomeAt;
    private bool _reviveOffered;
    private bool _done;

    /// <param name="quitWhenDone">Ask the engine to quit after the last level (headless runs).</param>
    public AutoplayDirector(GameEngine engine, IReadOnlyList<int> levels, TextWriter output, bool quitWhenDone)
    {
        _engine = engine;
        _levels = levels;
        _output = output;
        QuitWhenDone = quitWhenDone;
        LevelController.OutcomeStarted += OnOutcomeStarted;
        LevelController.OutcomeShown += OnOutcomeShown;
    }

    /// <summary>Game seconds a level may take before the bot gives up on it.</summary>
    public float TimeLimit { get; init; } = 420f;

    public bool QuitWhenDone { get; }

    public IReadOnlyList<LevelResult> Results => _results;

    public bool Done => _done;

    /// <summary>A level is under way: started, and no outcome yet.</summary>
    public bool Fighting => !_done && !_loading && _outcome is null && !_reviveOffered && LevelController.instance is { startMyLevel: true } lc && lc.IsAlive();

    private bool _loading;

    /// <summary>Every level played ended with the level-complete outcome.</summary>
    public bool AllCompleted => _results.Count == _levels.Count && _results.All(r => r.completed);

    /// <summary>How the bot plays: <see cref="BotStyle.Sharp"/> unless a launch asks for another.</summary>
    public BotStyle Style { get; init; } = BotStyle.Sharp;

    public AutoplayBot Bot => _bot ??= new AutoplayBot(_engine, Style);

    /// <summary>
    /// The weapon to fight with; when unset the bot keeps the selected weapon, except on sniper
    /// levels, where it takes the longest-reaching sniper rifle as a player would from the shop.
    /// </summary>
    public int? Weapon { get; init; }

    /// <summary>The weapon a sniper level is played with when no weapon is given.</summary>
    public const int SniperChoice = 11;

    private int _baseWeapon = -1;

    /// <summary>Loads the first level at once (before the first frame).</summary>
    public void Begin()
    {
        if (_levels.Count == 0) { Finish(); return; }
        Load(now: true);
    }

    public void BeforeFrame()
    {
        if (_done) return;
        if (_engine.Scenes.LoadCount != _loadSeen)
        {
            // A new scene: the level just loaded is the one being played now.
            _loadSeen = _engine.Scenes.LoadCount;
            _outcome = null;
            _loading = false;
            _reviveOffered = false;
        }
        if (_outcome is { } outcome)
        {
            Record(outcome, _outcomeAt);
            return;
        }
        if (_reviveOffered)
        {
            AcceptRevive();
            return;
        }
        if (Time.timeSinceLevelLoad > TimeLimit)
        {
            Record(null, Time.timeSinceLevelLoad);
            return;
        }
        Bot.BeforeFrame();
    }

    private void OnOutcomeStarted(string outcome)
    {
        if (_done || _outcome is not null || _current < 0) return;
        _outcomeAt = Time.timeSinceLevelLoad;
    }

    private void OnOutcomeShown(LevelOutcome outcome)
    {
        if (_done || _outcome is not null || _current < 0) return;
        // A death with a revive on offer (a rewarded ad is ready): the bot takes it, once.
        if (_loading) return;
        if (outcome.reviveOffered)
        {
            _reviveOffered = true;
            return;
        }
        _outcome = outcome;
    }

    /// <summary>Presses the offer's button as a player would: it has the focus, Enter presses it.</summary>
    private void AcceptRevive()
    {
        var popup = RevivePopUp.instance;
        if (!popup.IsAlive() || !popup.gameObject.activeInHierarchy)
        {
            // Hidden: the button was pressed (or the offer ran out, which then shows the failure for good).
            _reviveOffered = false;
            return;
        }
        if (popup.startTimer) _engine.Input.SetButton(InputNames.Submit, (Time.frameCount & 1) == 0);
    }

    private void Record(LevelOutcome? outcome, float seconds)
    {
        var (kills, headshots) = Score();
        bool revived = LevelController.instance is { reviveCount: <= 0 } lc && lc.IsAlive();
        var result = new LevelResult(_current, outcome?.outcome, seconds, kills, headshots, outcome?.cash ?? 0, outcome?.stars ?? 0, revived);
        _results.Add(result);
        _output.WriteLine(result.ToString());
        _output.Flush();
        _outcome = null;
        if (_next < _levels.Count) Load(now: false);
        else Finish();
    }

    private static (int Kills, int Headshots) Score()
    {
        var level = GameManager.instance?.currentLevel;
        int kills = 0;
        if (level.IsAlive())
            foreach (var e in level.enemies)
                if (e.IsAlive() && e.GetComponent<Motor>() is { isDead: true }) kills++;
        var lc = LevelController.instance;
        return (kills, lc.IsAlive() ? lc.levelHeadshot : 0);
    }

    private void Load(bool now)
    {
        _current = _levels[_next++];
        LevelManager.selectedLevel = _current;
        if (_baseWeapon < 0) _baseWeapon = WeaponManager.selectedWeapon;
        bool sniper = Game.content.gameplay.GameplayScenes.Catalog.Find(_current) is { SniperLevel: true };
        WeaponManager.selectedWeapon = Weapon ?? (sniper ? SniperChoice : _baseWeapon);
        string scene = Game.content.gameplay.GameplayScenes.SceneFor(_current)!;
        if (now) _engine.Scenes.LoadNow(scene);
        else
        {
            _loading = true;
            _engine.Scenes.LoadScene(scene);
        }
    }

    private void Finish()
    {
        _done = true;
        _current = -1;
        _engine.Input.ReleaseAll();
        if (QuitWhenDone) _engine.RequestQuit();
    }

    public void Dispose()
    {
        LevelController.OutcomeStarted -= OnOutcomeStarted;
        LevelController.OutcomeShown -= OnOutcomeShown;
    }
}
