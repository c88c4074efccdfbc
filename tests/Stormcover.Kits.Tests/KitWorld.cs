/*
 * Gives kit tests a private engine and a log of what the character kit reports. KitWorld registers
 * its recorder in the static hooks of CharacterKit on construction and clears them on disposal, so
 * a test must dispose it and should have only one alive at a time. Reports and death events go
 * into one list in the order they happen, which lets tests check sequence as well as content.
 */
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.Tests;

/// <summary>Records every report the kit makes, in order, with the motor's state at that moment.</summary>
internal sealed class RecordingReports : ICharacterReports, IGrenadeReports
{
    public readonly List<string> calls = new();
    public Animator? damageAnimator;
    public int grenades = 5;

    /// <summary>
    /// The dead flag is read while the report is being made, so the text shows whether the motor
    /// was already marked dead at that moment.
    /// </summary>
    public void OnEnemyKilled(Motor enemy) => calls.Add($"enemy-killed:{enemy.name}:dead={enemy.isDead}");
    public void OnPlayerKilled(Motor player) => calls.Add($"player-killed:{player.name}:dead={player.isDead}");
    public void OnHeadshotKill(Health victim) => calls.Add($"headshot:{victim.name}");
    public Animator? FindDamageAnimator() => damageAnimator;
    public void OnPlayerResetAfterDeath() => calls.Add("reset");

    public int grenadeCount => grenades;
    public void OutOfGrenades() => calls.Add("out-of-grenades");
    public void UpdateGrenadeCount() { grenades--; calls.Add("grenade-spent"); }
}

/// <summary>A fresh engine with the recording hooks registered.</summary>
internal sealed class KitWorld : IDisposable
{
    /// <summary>
    /// Rethrowing lets an exception inside a component fail the test, and the fixed seed makes
    /// random choices repeat from run to run.
    /// </summary>
    public readonly GameEngine engine = new(new EngineOptions { RethrowExceptions = true, Seed = 7 });
    public readonly RecordingReports reports = new();

    public KitWorld()
    {
        CharacterKit.Reports = reports;
        CharacterKit.Grenades = reports;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Step(1.0 / 60.0);
    }

    /// <summary>A bare character: motor, health and actor, with a listener that logs deaths.</summary>
    public (Motor motor, Health health) Character(string name, bool player, float hp = 100f)
    {
        Motor m = null!;
        Health h = null!;
        engine.Build(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<Animator>();
            m = go.AddComponent<Motor>();
            m.isPlayer = player;
            h = go.AddComponent<Health>();
            h.isPlayer = player;
            h.health = h.maxHealth = hp;
            go.AddComponent<Actor>().side = player ? Side.Player : Side.Enemy;
            go.AddComponent<CharacterController>();
        });
        // Build must have run its callback by now, because m is assigned inside it. Deaths land in
        // the same list as the reports, so their order can be compared.
        m.Died += d => reports.calls.Add($"died:{d.name}:dead={d.isDead}");
        return (m, h);
    }

    public void Dispose()
    {
        CharacterKit.Reports = null;
        CharacterKit.Grenades = null;
    }
}
