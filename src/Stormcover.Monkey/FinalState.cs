using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Monkey;

/// <summary>
/// What a run ends with: cash, the levels and weapons unlocked, the level's outcome (and the frame
/// it came) and where the player stands. Two runs that end the same have the same hash.
/// </summary>
public sealed record FinalState(long Frames, int Cash, string Levels, string Weapons, string Outcome, long OutcomeFrame, string Player)
{
    private static readonly Dictionary<GameEngine, long> OutcomeFrames = new();

    /// <summary>Watches for the level's outcome so the frame it came at is part of the state.</summary>
    public static void Watch(GameEngine engine)
    {
        lock (OutcomeFrames) OutcomeFrames[engine] = -1;
        LevelController.OutcomeStarted += _ =>
        {
            var e = GameEngine.CurrentOrNull;
            if (e is null) return;
            lock (OutcomeFrames)
                if (OutcomeFrames.ContainsKey(e)) OutcomeFrames[e] = e.TimeState.FrameCount;
        };
    }

    public static FinalState Of(GameEngine engine)
    {
        engine.MakeCurrent();
        var prefs = engine.Prefs;
        var levels = new StringBuilder();
        for (int i = 0; i < GameplayScenes.LevelCount; i++)
        {
            bool open = !LevelManager.isLevelLocked(i);
            bool done = LevelManager.isLevelCompleted(i);
            levels.Append(done ? 'C' : open ? 'o' : '-');
        }
        var weapons = new StringBuilder();
        for (int i = 0; i < 12; i++) weapons.Append(WeaponManager.isWeaponLocked(i) ? '-' : 'o');
        string outcome = LevelController.instance is { } lc && lc.IsAlive() ? lc.startedOutcome ?? "none" : "no level";
        string player = "none";
        if (GameManager.instance is { } gm && gm.IsAlive() && gm.player.IsAlive())
        {
            var p = gm.player.transform.position;
            var r = gm.player.transform.rotation;
            player = string.Create(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R},{p.Z:R}/{r.X:R},{r.Y:R},{r.Z:R},{r.W:R}");
            // Where the player looks is part of where the player is.
            if (gm.MainCamera.IsAlive())
            {
                var c = gm.MainCamera.transform.rotation;
                player += string.Create(CultureInfo.InvariantCulture, $"/look {c.X:R},{c.Y:R},{c.Z:R},{c.W:R}");
            }
        }
        long at;
        lock (OutcomeFrames) at = OutcomeFrames.TryGetValue(engine, out long f) ? f : -1;
        // The raw value: the cash rule wants to see a negative one, which the game's getter would hide.
        int cash = prefs.GetInt(CashManager.cashPref, CashManager.defaultCash);
        return new FinalState(engine.TimeState.FrameCount, cash, levels.ToString(), weapons.ToString(), outcome, at, player);
    }

    public static void Forget(GameEngine engine)
    {
        lock (OutcomeFrames) OutcomeFrames.Remove(engine);
    }

    public string Canonical => string.Create(CultureInfo.InvariantCulture,
        $"frames={Frames};cash={Cash};levels={Levels};weapons={Weapons};outcome={Outcome}@{OutcomeFrame};player={Player}");

    public string Hash => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Canonical)))[..16];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}, cash {Cash}, levels {Levels}, weapons {Weapons}, outcome {Outcome}{(OutcomeFrame >= 0 ? $" at frame {OutcomeFrame}" : "")}, player {Player}; hash {Hash}");
}
