/*
 * Exercises what follows the player's death: the revive offer, its countdown, and the two ways
 * out, a revive or the final failure. DeadPlayer starts a level and kills the player after 2.5 s;
 * ShowOffer then puts up the panels and starts CheckRevive by hand, and each test moves the
 * fixture's clock and reads the result. Time.timeScale is static and the offer lowers it to 0.01,
 * so durations here are real seconds, measured with Time.unscaledTime.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

public class ReviveTests
{
    private static GameplayFixture DeadPlayer(LevelSetup? setup = null)
    {
        // Waves of 2 and 1 kills put enemies 0 and 1 in the first wave and enemy 2 in the second.
        var f = new GameplayFixture(setup ?? new LevelSetup { waves = [2, 1] }).Start();
        f.Seconds(2.5);
        // The damage is far above any health the fixture gives, so this one call kills.
        f.health.TakeDamage(10_000f, false);
        return f;
    }

    /// <summary>The failure screen and the offer as the level flow shows them when a rewarded ad is ready.</summary>
    private static void ShowOffer(GameplayFixture f)
    {
        f.gm.levelFailed.SetActive(true);
        f.gm.revivePanel.SetActive(true);
        f.controller.StartCoroutine(nameof(LevelController.CheckRevive));
    }

    [Fact]
    public void A_death_frees_the_mouse_so_the_revive_offer_and_the_failure_screen_can_be_clicked()
    {
        var f = DeadPlayer();
        Assert.Equal(CursorLockMode.Locked, f.engine.CursorLock);
        // The kit reports the death once its fall has played.
        CharacterKit.Reports!.OnPlayerResetAfterDeath();
        Assert.True(f.gm.levelFailed.activeSelf);
        f.Frames(1);
        Assert.Equal(CursorLockMode.None, f.engine.CursorLock);
        Assert.True(f.engine.CursorVisible);
        // A revive that was paid for locks it again for the fight.
        f.controller.RevivePlayer();
        f.Frames(1);
        Assert.Equal(CursorLockMode.Locked, f.engine.CursorLock);
        Assert.False(f.engine.CursorVisible);
    }

    [Fact]
    public void The_offer_counts_down_from_10_in_real_seconds_over_slow_motion_and_then_leaves_the_failure()
    {
        var f = DeadPlayer();
        ShowOffer(f);
        var popup = f.revivePopUp;
        // The offer opens at normal speed; the slow motion has set in by the second check, 1.05 s
        // after the start.
        f.Seconds(0.05);
        Assert.Equal("10", popup.timerText.text);
        Assert.True(popup.startTimer);
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(1.0);
        Assert.Equal(0.01f, Time.timeScale);

        var seen = new List<(double At, string Text)>();
        double t0 = Time.unscaledTime;
        string last = popup.timerText.text;
        // The loop ends when the panel closes; the bound of 260 frames turns a countdown that
        // never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 260 && f.gm.revivePanel.activeSelf; i++)
        {
            f.Frames(1);
            // Only changes are recorded, and the assignment inside the tuple updates last in the
            // same step.
            if (popup.timerText.text != last) seen.Add((Time.unscaledTime - t0, last = popup.timerText.text));
        }
        // The list begins with "9", which also proves that "10" was still showing when t0 was
        // taken, 1.05 s into the offer.
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], seen.Select(s => s.Text));
        // One a real second, while the game crawls at a hundredth of its speed.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].At - seen[i - 1].At, 0.95, 1.06);
        Assert.False(f.gm.revivePanel.activeSelf);
        // Counted from t0, so the panel closes about 12 s after the offer was shown.
        Assert.InRange(Time.unscaledTime - t0, 10.9, 11.2);
        Assert.Equal(1f, Time.timeScale);
        Assert.All(f.enemies, e => Assert.False(e.activeSelf));
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.True(f.controller.levelOver);
    }

    [Fact]
    public void No_thanks_ends_the_offer_at_once_as_running_out_would_and_nothing_counts_on_after()
    {
        var f = DeadPlayer();
        ShowOffer(f);
        var popup = f.revivePopUp;
        f.Seconds(3.0);
        Assert.Equal(0.01f, Time.timeScale);
        popup.Decline();
        Assert.False(f.gm.revivePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.All(f.enemies, e => Assert.False(e.activeSelf));
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.True(f.controller.levelOver);
        // Twelve more seconds outlast a whole countdown, so a routine that survived the refusal
        // would have shown itself in the text or the time scale.
        f.Seconds(12.0);
        Assert.Equal("0", popup.timerText.text);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Hiding_the_panel_by_the_revive_button_ends_the_countdown_so_it_removes_no_enemies_later()
    {
        var f = DeadPlayer();
        ShowOffer(f);
        f.Seconds(3);
        f.controller.OnRevive();
        Assert.False(f.gm.revivePanel.activeSelf);
        // Had the countdown gone on, it would have run out well within these 20 s, switched the
        // enemies off and ended the level.
        f.Seconds(20);
        Assert.True(f.Enemy(0).activeSelf);
        Assert.False(f.controller.levelOver);
    }

    [Fact]
    public void A_second_death_closes_the_offer_at_once_and_removes_the_enemies()
    {
        var f = DeadPlayer();
        // Zero is also what RevivePlayer leaves behind, so this stands for a player whose revive
        // is already used.
        f.controller.reviveCount = 0;
        ShowOffer(f);
        // A single frame is enough: with no revive left the offer closes without counting.
        f.Frames(1);
        Assert.False(f.gm.revivePanel.activeSelf);
        Assert.All(f.enemies, e => Assert.False(e.activeSelf));
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.False(f.revivePopUp.startTimer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_revive_heals_and_brings_the_player_back_at_the_current_wave_unless_in_the_helicopter(bool helicopter)
    {
        var f = DeadPlayer(new LevelSetup { waves = [2, 1], helicopter = helicopter });
        f.Kill(0); // a kill into the first wave, which is still the current one
        var diedAt = new Vector3(5f, 0f, 5f);
        f.player.transform.position = diedAt;
        float maxBefore = f.health.maxHealth;
        // The object count and the newest entry in the list together show that the revive spawns
        // exactly one object, at the place of death.
        int copies = f.engine.Objects.Count;
        f.gm.levelFailed.SetActive(true);
        // Slow motion is set by hand here, because ShowOffer is not used and the revive must be
        // seen to restore normal speed.
        Time.timeScale = 0.01f;

        f.controller.RevivePlayer();
        Assert.False(f.gm.levelFailed.activeSelf);
        Assert.Equal(0, f.controller.reviveCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(copies + 1, f.engine.Objects.Count);
        Assert.Equal(diedAt, f.engine.Objects[^1].transform.position);

        // The revive takes time: after 0.5 s the player is resurrecting but still dead, and by 2.5
        // s is alive and has been moved.
        f.Seconds(0.5);
        Assert.True(f.motor.isResurrecting);
        Assert.True(f.motor.isDead);
        f.Seconds(2.0);
        Assert.False(f.motor.isDead);
        // The maximum itself grows by 100 and health is filled to the new maximum.
        Assert.Equal(maxBefore + 100f, f.health.maxHealth);
        Assert.Equal(f.health.maxHealth, f.health.health);
        Assert.Equal(helicopter ? diedAt : f.waves[0].destination.position, f.player.transform.position);
        Assert.False(f.SightOn(1));
        // Sight returns between 3.45 s (0.5 + 2.0 + 0.95) and 3.55 s after the revive, which
        // leaves the player about a second alive and unseen.
        f.Seconds(0.95);
        Assert.False(f.SightOn(1));
        f.Seconds(0.1);
        Assert.True(f.SightOn(1));
        // playerDead records that a death happened and stays true after the revive, while
        // motor.isDead is false again.
        Assert.True(f.controller.playerDead);
    }
}
