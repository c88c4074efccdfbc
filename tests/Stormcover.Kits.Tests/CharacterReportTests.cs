/*
 * Checks which reports a character's damage, death and resurrection send to the game, and in what
 * order. KitWorld supplies an engine, characters and a recorder that stores calls as text, so
 * tests compare whole lists and thereby the order too. Death is reported first, the character is
 * marked dead next, and its own listeners hear last. Other tests swap in their own receiver
 * through the static CharacterKit.Reports, or copy a character to see which listeners follow it.
 */
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.Tests;

public class CharacterReportTests
{
    [Fact]
    public void Enemy_kill_is_reported_while_alive_then_marked_dead_then_listeners_hear()
    {
        using var w = new KitWorld();
        var (m, h) = w.Character("rifleman", player: false);
        w.Step();
        // The first 60 leaves 40 health and reports nothing. The second goes past zero and kills.
        h.TakeDamage(60, false);
        Assert.Empty(w.reports.calls);
        h.TakeDamage(60, false);
        Assert.Equal(["enemy-killed:rifleman:dead=False", "died:rifleman:dead=True"], w.reports.calls);
        Assert.True(m.isDead);
    }

    [Fact]
    public void A_character_already_dead_reports_nothing()
    {
        using var w = new KitWorld();
        var (m, h) = w.Character("rifleman", player: false);
        w.Step();
        m.Die();
        // Clearing the list drops the reports of the first death, so whatever appears later comes
        // from the repeated Die or the hit.
        w.reports.calls.Clear();
        m.Die();
        h.TakeDamage(500, true);
        Assert.Empty(w.reports.calls);
    }

    /// <summary>
    /// The kill report goes out while isDead is still false, so a receiver that calls Die again
    /// cannot be stopped by that flag alone. The death must already count as begun before the
    /// report is sent, or this would recurse.
    /// </summary>
    [Fact]
    public void A_report_that_kills_again_from_inside_is_not_counted_twice()
    {
        using var w = new KitWorld();
        var (m, _) = w.Character("rifleman", player: false);
        w.Step();
        var reentrant = new ReentrantReports(w.reports);
        CharacterKit.Reports = reentrant;
        m.Die();
        Assert.Single(w.reports.calls, c => c.StartsWith("enemy-killed", StringComparison.Ordinal));
    }

    private sealed class ReentrantReports(RecordingReports inner) : ICharacterReports
    {
        /// <summary>
        /// Recording comes before the nested Die, so a second pass through the report would leave a
        /// second entry.
        /// </summary>
        public void OnEnemyKilled(Motor enemy) { inner.OnEnemyKilled(enemy); enemy.Die(); }
        public void OnPlayerKilled(Motor player) => inner.OnPlayerKilled(player);
        public void OnHeadshotKill(Health victim) => inner.OnHeadshotKill(victim);
        public Animator? FindDamageAnimator() => null;
        public void OnPlayerResetAfterDeath() => inner.OnPlayerResetAfterDeath();
    }

    [Theory]
    [InlineData(true, "headshot:rifleman")]
    [InlineData(false, null)]
    public void The_last_hit_decides_a_headshot_kill(bool lastHitHead, string? expected)
    {
        using var w = new KitWorld();
        var (_, h) = w.Character("rifleman", player: false);
        w.Step();
        // The first hit takes health from 100 to 10 with the opposite head flag, and the second
        // kills. Only the killing hit's flag may decide, so a head hit followed by a fatal body
        // hit reports no headshot.
        h.TakeDamage(90, !lastHitHead);
        h.TakeDamage(90, lastHitHead);
        var calls = w.reports.calls;
        if (expected is null)
        {
            Assert.DoesNotContain(calls, c => c.StartsWith("headshot", StringComparison.Ordinal));
        }
        else
        {
            // The headshot is counted before the kill report.
            Assert.Equal([expected, "enemy-killed:rifleman:dead=False", "died:rifleman:dead=True"], calls);
        }
    }

    [Fact]
    public void Player_death_reports_then_the_reset_follows_after_its_delay_in_game_time()
    {
        using var w = new KitWorld();
        Motor m = null!;
        Health h = null!;
        w.engine.Build(() =>
        {
            var go = new GameObject("player");
            m = go.AddComponent<Motor>();
            m.isPlayer = true;
            h = go.AddComponent<Health>();
            h.isPlayer = true;
            go.AddComponent<ResetOnDeath>().delay = 1f;
        });
        w.Step();
        h.TakeDamage(200, false);
        Assert.Equal(["player-killed:player:dead=False"], w.reports.calls);
        // Frames last a sixtieth of a second here. After 59 of them the 1 s delay is not over, and
        // the 60th brings the reset.
        w.Step(59);
        Assert.DoesNotContain("reset", w.reports.calls);
        w.Step();
        Assert.Equal(["player-killed:player:dead=False", "reset"], w.reports.calls);
        // Two more seconds show that the reset is sent once and does not repeat with the delay.
        w.Step(120);
        Assert.Single(w.reports.calls, "reset");
    }

    [Fact]
    public void Player_damage_plays_the_blood_overlay_found_through_the_reports_before_the_first_frame()
    {
        using var w = new KitWorld();
        Animator overlay = null!;
        w.engine.Build(() => overlay = new GameObject("blood").AddComponent<Animator>());
        // The overlay is handed to the recorder before the player is created, so it is there to be
        // found when the player looks it up through FindDamageAnimator.
        w.reports.damageAnimator = overlay;
        var (_, player) = w.Character("player", player: true);
        var (_, enemy) = w.Character("enemy", player: false);
        w.Step();
        // An enemy's wound must leave the overlay alone, as it shows only the player's own damage.
        enemy.TakeDamage(5, false);
        Assert.Equal(0, overlay.GetPlayCount());
        player.TakeDamage(5, false);
        Assert.Equal(Health.DamageState, overlay.GetCurrentState());
        Assert.Equal(95f, player.health);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 100f)]
    public void Damage_counts_only_while_accepted_and_above_zero(bool accepts, float healthAfter)
    {
        using var w = new KitWorld();
        var (_, h) = w.Character("enemy", player: false);
        h.acceptsDamage = accepts;
        w.Step();
        h.TakeDamage(100, false);
        Assert.Equal(healthAfter, h.health);
        // In the accepting case health is already 0, and the second hit must not push it to -100.
        h.TakeDamage(100, false);
        Assert.Equal(healthAfter, h.health);
    }

    [Fact]
    public void The_damage_message_reaches_health_from_a_child_collider_object()
    {
        using var w = new KitWorld();
        var (m, h) = w.Character("enemy", player: false);
        GameObject arm = null!;
        w.engine.Build(() => arm = new GameObject("arm", m.transform));
        w.Step();
        // The arm has no Health of its own, so the message climbs to the parent. It carries only
        // an amount, and the hit therefore counts as a body hit.
        arm.SendMessageUpwards("Damage", 30f, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(70f, h.health);
        Assert.False(h.lastHitWasHead);
    }

    [Fact]
    public void A_destroyed_hook_object_counts_as_absent()
    {
        using var w = new KitWorld();
        HookComponent hook = null!;
        w.engine.Build(() => hook = new GameObject("hooks").AddComponent<HookComponent>());
        CharacterKit.Reports = hook;
        Assert.Same(hook, CharacterKit.Reports);
        // The C# reference stays non-null after the engine object is destroyed, so a plain null
        // check would keep calling a dead hook. The property has to return null instead, and a
        // later death must pass without a receiver.
        EngineObject.Destroy(hook.gameObject);
        w.Step();
        Assert.Null(CharacterKit.Reports);
        var (m, _) = w.Character("enemy", player: false);
        m.Die();
        Assert.True(m.isDead);
        Assert.Equal(0, hook.kills);
    }

    /// <summary>
    /// Being both a component and a report receiver lets the engine destroy the hook while
    /// CharacterKit still holds it.
    /// </summary>
    private sealed class HookComponent : Component, ICharacterReports
    {
        public int kills;
        public void OnEnemyKilled(Motor enemy) => kills++;
        public void OnPlayerKilled(Motor player) => kills++;
        public void OnHeadshotKill(Health victim) { }
        public Animator? FindDamageAnimator() => null;
        public void OnPlayerResetAfterDeath() { }
    }

    [Fact]
    public void A_copy_of_a_character_does_not_share_the_templates_death_listeners()
    {
        using var w = new KitWorld();
        var (m, _) = w.Character("template", player: false);
        w.Step();
        var copy = EngineObject.Instantiate(m);
        w.Step();
        w.reports.calls.Clear();
        copy.Die();
        // Only the "died" entries come from the listener attached to the template. The copy's kill
        // may still reach the global reports, so the list need not be empty.
        Assert.DoesNotContain(w.reports.calls, c => c.StartsWith("died", StringComparison.Ordinal));
        Assert.False(m.isDead);
    }

    [Fact]
    public void A_copy_of_a_character_starts_without_damage_listeners_and_the_template_keeps_its_own()
    {
        using var w = new KitWorld();
        var (_, h) = w.Character("template", player: false);
        h.Damaged += (victim, amount, head) => w.reports.calls.Add($"damaged:{victim.name}:{amount}:{head}");
        w.Step();
        var copy = EngineObject.Instantiate(h);
        // A separate name would show in the recorded text whether the copy or the template raised
        // the event.
        copy.name = "copy";
        w.Step();
        copy.TakeDamage(10, false);
        Assert.Empty(w.reports.calls);
        h.TakeDamage(20, true);
        Assert.Equal(["damaged:template:20:True"], w.reports.calls);
    }

    [Fact]
    public void Resurrection_gets_up_then_lives_again()
    {
        using var w = new KitWorld();
        var (m, h) = w.Character("player", player: true);
        w.Step();
        h.TakeDamage(500, false);
        Assert.True(m.isDead);
        m.InputResurrect();
        // Getting up is a phase of its own: the character stays dead through it until Resurrect
        // ends it.
        Assert.True(m.isResurrecting);
        Assert.True(m.isDead);
        m.Resurrect();
        Assert.False(m.isDead);
        // Health is set by hand because a hit counts only above zero. From 100, the 150 is fatal
        // and must produce a second kill report, which shows that the death guard was rearmed.
        h.health = 100;
        h.TakeDamage(150, false);
        Assert.Equal(2, w.reports.calls.Count(c => c.StartsWith("player-killed", StringComparison.Ordinal)));
    }
}
