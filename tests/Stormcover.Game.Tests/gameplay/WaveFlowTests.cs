/*
 * Follows a level from its start through the wave changes to its outcome, with kills and damage
 * dealt through the fixture. Enemies are numbered across all waves, so with waves of 3 and 2 the
 * second wave begins at enemy 3. The kill that completes a wave moves waveCount on at once, while
 * the visible change follows over 3.5 s. The outcome is read from startedOutcome or from the
 * static OutcomeStarted event.
 */
using Stormcover.Engine;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.Tests.gameplay;

public class WaveFlowTests
{
    [Fact]
    public void Two_waves_change_over_3_5_seconds_and_the_fifth_kill_ends_the_level()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [3, 2] }).Start();
        Assert.Equal(5, f.controller.totalEnemies);
        f.Seconds(3);

        f.Kill(0);
        f.Kill(1);
        Assert.Equal(2, f.controller.killCount);
        Assert.Equal(0, f.controller.waveCount);
        f.Kill(2);
        // The wave index moves on with the kill itself, but killCount keeps its 3 until the next
        // wave is shown.
        Assert.Equal(1, f.controller.waveCount);
        Assert.Equal(3, f.controller.killCount);

        // Half a second into the change the player has lost control and the scope is closed.
        f.Seconds(0.5);
        Assert.False(f.input.enabled);
        Assert.False(f.scope.activeSelf);

        // This adds up to 2.45 s since the last kill; the old wave goes at 2.5 s, and for a second
        // neither wave is shown.
        f.Seconds(1.95);
        Assert.True(f.waves[0].waveObject.activeSelf);
        f.Seconds(0.05);
        Assert.False(f.waves[0].waveObject.activeSelf);
        Assert.False(f.waves[1].waveObject.activeSelf);

        // At 3.45 s there is still nothing; the step to 3.5 s shows the new wave, resets the kill
        // count and starts the run together.
        f.Seconds(0.95);
        Assert.False(f.waves[1].waveObject.activeSelf);
        Assert.False(f.run.enabled);
        f.Seconds(0.05);
        Assert.True(f.waves[1].waveObject.activeSelf);
        Assert.Equal(0, f.controller.killCount);
        Assert.True(f.run.enabled);
        Assert.Same(f.waves[1].destination.gameObject, f.run.destination);
        Assert.Same(f.waves[1].cover, f.run.cover);
        // The new wave stays blind while the player runs to the cover.
        Assert.False(f.SightOn(3));

        f.Frames(1);
        Assert.True(f.Enemy(3).GetComponent<Kits.character.Motor>()!.isEquipped);

        f.Kill(3);
        Assert.Null(f.controller.startedOutcome);
        f.Kill(4);
        Assert.Equal("LevelComplete", f.controller.startedOutcome);
    }

    [Fact]
    public void The_kill_count_must_match_exactly_and_a_kill_after_the_last_wave_counts_for_nothing()
    {
        // Three enemies for a wave of two: the third dies after the level is decided.
        var f = new GameplayFixture(new LevelSetup { waves = [2], enemiesPerWave = [3] }).Start();
        string? reported = null;
        void OnOutcome(string o) => reported = o;
        // The event is static and outlives this test, so the finally block must unsubscribe, or
        // later levels would still call this handler.
        LevelController.OutcomeStarted += OnOutcome;
        try
        {
            f.Kill(0);
            Assert.Null(f.controller.startedOutcome);
            f.Kill(1);
            Assert.Equal("LevelComplete", reported);
            // Cleared so that a second decision by the extra kill could be seen.
            f.controller.startedOutcome = null;
            f.Kill(2);
            f.Frames(5);
            Assert.Null(f.controller.startedOutcome);
            // One wave was cleared and the extra kill did not advance the index again.
            Assert.Equal(1, f.controller.waveCount);
        }
        finally
        {
            LevelController.OutcomeStarted -= OnOutcome;
        }
    }

    /// <summary>
    /// Both cases kill all three enemies, so the wave is always cleared and only the number of head
    /// hits, against the required 3, decides.
    /// </summary>
    [Theory]
    [InlineData(2, "LevelFailedHeadshots")]
    [InlineData(3, "LevelComplete")]
    public void A_headshot_level_is_decided_by_the_headshot_kills(int headshotKills, string outcome)
    {
        var f = new GameplayFixture(new LevelSetup { type = LevelType.headshots, headshotsRequired = 3, waves = [3] }).Start();
        // The first kills are the head hits: with 2, enemies 0 and 1 are headshots and enemy 2 is
        // not.
        for (int i = 0; i < 3; i++) f.Kill(i, headHit: i < headshotKills);
        Assert.Equal(headshotKills, f.controller.levelHeadshot);
        Assert.Equal(outcome, f.controller.startedOutcome);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_level_without_auto_run_lets_the_enemies_see_2_seconds_after_the_start(bool helicopter, bool inputInScene)
    {
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = true, helicopter = helicopter, inputEnabled = inputInScene }).Start();
        Assert.True(f.AllSightsOff);
        Assert.False(f.run.enabled);
        // The helicopter switches the input on by itself; otherwise it stays as the scene had it.
        Assert.Equal(helicopter || inputInScene, f.input.enabled);
        Assert.Equal(helicopter, f.crouch.enabled);

        f.RunToAfterStart(1.95);
        Assert.True(f.AllSightsOff);
        f.RunToAfterStart(2.0);
        Assert.True(f.AllSightsOn);

        // In the helicopter a dropped crouch request is made again within a frame; on foot it
        // stays dropped.
        f.characterController.crouchRequest = false;
        f.Frames(1);
        Assert.Equal(helicopter, f.characterController.crouchRequest);
    }

    [Fact]
    public void The_enemies_are_equipped_on_the_frame_after_the_start_inactive_waves_included()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [1, 1] }).Start();
        Assert.False(f.Enemy(0).GetComponent<Kits.character.Motor>()!.isEquipped);
        f.Frames(1);
        Assert.True(f.Enemy(0).GetComponent<Kits.character.Motor>()!.isEquipped);
        Assert.True(f.Enemy(1).GetComponent<Kits.character.Motor>()!.isEquipped);
    }

    [Fact]
    public void The_player_death_is_recorded_and_the_reset_after_death_starts_the_failure()
    {
        var f = new GameplayFixture().Start();
        f.health.TakeDamage(10_000f, false);
        Assert.True(f.controller.playerDead);
        // Death alone decides nothing; the failure starts when the kit reports the reset after
        // death.
        Assert.Null(f.controller.startedOutcome);
        Kits.character.CharacterKit.Reports!.OnPlayerResetAfterDeath();
        Assert.Equal("LevelFailed", f.controller.startedOutcome);
    }

    [Fact]
    public void The_player_is_hurt_through_the_blood_overlay()
    {
        var f = new GameplayFixture().Start();
        f.Frames(1);
        f.health.TakeDamage(5f, false);
        Assert.True(f.gm.bloodEffect.GetComponent<Animator>()!.IsInState("damage"));
    }

    [Fact]
    public void An_effect_copy_is_shown_detached_at_a_point_and_removed_after_5_seconds()
    {
        var f = new GameplayFixture().Start();
        // The source is given a parent so that the null parent of the copy proves it was detached.
        f.gm.Heal.transform.SetParent(f.player.transform);
        var at = new System.Numerics.Vector3(4f, 0f, -3f);
        int before = f.engine.Objects.Count;
        f.controller.instantiate(f.gm.Heal, at);
        var copy = f.engine.Objects[^1];
        Assert.Equal(before + 1, f.engine.Objects.Count);
        Assert.Null(copy.transform.parent);
        Assert.True(copy.activeSelf);
        Assert.Equal(at, copy.transform.position);
        // Still there at 4.95 s and gone at 5 s, so the lifetime counts from the call.
        f.Seconds(4.95);
        Assert.True(copy.IsAlive());
        f.Seconds(0.05);
        Assert.False(copy.IsAlive());

        // A missing effect must be ignored; an exception here would fail the test.
        f.controller.instantiate(null, at);
    }
}
