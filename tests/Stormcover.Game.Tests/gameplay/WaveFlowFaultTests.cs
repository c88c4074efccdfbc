/*
 * Pins down awkward timings and broken setups in the wave flow: input during the intro, waves
 * cleared around a run to cover, time-outs and wins that overlap pending routines, and levels that
 * cannot start. The first test plays a whole SceneWorld, the others a GameplayFixture. Most depend
 * on the delays of the flow: the next wave shows 3.5 s after a wave is cleared, and enemies begin
 * to see about 2 s after the player arrives at cover.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.Tests.scenes;

namespace Stormcover.Game.Tests.gameplay;

/// <summary>Faults of the wave flow found when the fight was played; each case is one that went wrong.</summary>
public class WaveFlowFaultTests
{
    [Fact]
    public void Skipping_the_intro_with_the_pause_key_starts_the_level_without_pausing_it()
    {
        using var w = new SceneWorld(0);
        w.Run(1.0);
        // The key is down for exactly one step, so one press both skips the intro and could,
        // wrongly handled, also pause.
        w.engine.Input.SetButton(InputNames.Pause, true);
        w.engine.Step(SceneWorld.Step);
        w.engine.Input.SetButton(InputNames.Pause, false);
        w.Run(0.2);
        Assert.True(LevelController.instance!.startMyLevel);
        Assert.False(w.gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // A later press in the fight does pause.
        w.engine.Input.SetButton(InputNames.Pause, true);
        w.engine.Step(SceneWorld.Step);
        w.engine.Input.SetButton(InputNames.Pause, false);
        Assert.True(w.gm.pause.activeSelf);
    }

    [Fact]
    public void A_wave_cleared_just_after_the_arrival_keeps_the_next_waves_sight_off_until_the_player_reaches_its_cover()
    {
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = false, waves = [1, 1] }).Start();
        // With auto-run, the run component switching itself off marks the arrival at the cover.
        f.RunUntil(() => !f.run.enabled);
        // At 0.3 s the first wave's two-second sight delay is still pending when the wave is
        // cleared, which is the overlap under test.
        f.Seconds(0.3);
        f.Kill(0);

        // The change, the run to the second cover: the second wave must stay blind all along.
        f.RunUntil(() => f.run.enabled, 5);
        // The condition doubles as a check: sight is asserted off on each poll until the run ends.
        f.RunUntil(() =>
        {
            Assert.False(f.SightOn(1), $"the second wave sees the player at {Time.time:0.00} s, before the arrival");
            return !f.run.enabled;
        }, 20);
        Assert.True(Vector3.Distance(f.player.transform.position, f.waves[1].destination.position) < 0.5f);
        float arrival = Time.time;
        f.RunUntil(() => f.SightOn(1), 3);
        // The delay counts from the arrival at the second cover, not from the first one or from
        // the wave change.
        Assert.InRange(Time.time - arrival, 1.95, 2.11);
    }

    [Fact]
    public void A_wave_cleared_during_the_run_to_its_cover_sends_the_player_on_to_the_next_cover()
    {
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = false, waves = [1, 1] });
        // A long way to the first cover, so the change comes while the player still runs.
        f.waves[0].destination.position = new Vector3(1f, 0f, -30f);
        f.waves[1].destination.position = new Vector3(8f, 0f, -30f);
        f.Start();
        f.RunUntil(() => f.run.moveCheck, 5);
        f.Kill(0);
        // Just past the 3.5 s change, so the second wave is up while the player is still running.
        f.Seconds(3.6);
        Assert.True(f.waves[1].waveObject.activeSelf);
        Assert.True(f.run.enabled);

        f.RunUntil(() => !f.run.enabled, 30);
        // The covers are 7 units apart, so a distance below 0.5 can only mean the second one.
        Assert.True(Vector3.Distance(f.player.transform.position, f.waves[1].destination.position) < 0.5f,
            $"the player stopped at {f.player.transform.position}");
    }

    [Fact]
    public void A_time_out_during_a_wave_change_stops_the_change()
    {
        var f = new GameplayFixture(new LevelSetup { type = LevelType.time_based, seconds = 5, waves = [1, 1] }).Start();
        f.RunToAfterStart(4.0);
        f.Kill(0); // the change would show the next wave 3.5 s later, after the time-out at 6 s
        // The five-second level times out at 6 s and the change would finish at 7.5 s; by 10 s
        // both moments have passed.
        f.RunToAfterStart(10.0);
        Assert.Equal("LevelFailedTimeBased", f.controller.startedOutcome);
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.False(f.waves[1].waveObject.activeSelf);
        Assert.False(f.run.enabled);
        Assert.False(f.Enemy(1).activeSelf);
    }

    [Fact]
    public void After_a_win_no_later_sight_routine_opens_any_eyes_again()
    {
        // Two enemies in a wave that needs one kill leave enemy 1 alive after the win.
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = false, waves = [1], enemiesPerWave = [2] }).Start();
        f.RunUntil(() => !f.run.enabled);
        // The kill comes 0.2 s after the arrival, while the routine that opens the eyes is still
        // waiting.
        f.Seconds(0.2);
        f.Kill(0);
        // The survivor's sight is closed by hand, so if it is on after 4 s a late routine opened
        // it.
        f.Enemy(1).GetComponent<Kits.character.AISight>()!.enabled = false;
        f.Seconds(4);
        Assert.False(f.SightOn(1));
        Assert.True(f.controller.levelOver);
    }

    /// <summary>
    /// Each case breaks one precondition: level 7 lacks its level object, level 0 its cutscene.
    /// </summary>
    [Theory]
    [InlineData(7, true, false)]
    [InlineData(0, false, true)]
    public void A_level_that_cannot_start_says_why_in_one_line_and_leaves_for_the_main_menu(int level, bool objectMissing, bool noCutscene)
    {
        var f = new GameplayFixture(new LevelSetup { index = level, levelObjectMissing = objectMissing, noCutscene = noCutscene }).Start();
        var lines = f.engine.Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Single(lines);
        Assert.Contains($"Level {level}", lines[0], StringComparison.Ordinal);
        Assert.True(f.gm.LoadingScreenObj.activeSelf);
        // The scene loads asynchronously over a fixed number of frames; the extra frame lets the
        // switch take effect.
        f.Frames(Engine.SceneSystem.AsyncLoadFrames + 1);
        Assert.Equal("MAINMENU", f.engine.Scenes.ActiveScene.name);
    }

    [Fact]
    public void A_revive_with_no_wave_left_keeps_the_player_where_they_are()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [1] }).Start();
        f.Kill(0);
        // The count now lies past the only wave, index 0, so there is no current wave whose cover
        // the revive could use.
        Assert.Equal(1, f.controller.waveCount);
        var at = new Vector3(3f, 0f, -1f);
        f.player.transform.position = at;
        f.health.TakeDamage(10_000f, false);
        f.controller.RevivePlayer();
        f.Seconds(3);
        Assert.False(f.motor.isDead);
        Assert.Equal(at, f.player.transform.position);
    }
}
