/*
 * Follows the automatic run to the first cover from the wait at the start to the moment the
 * enemies can see. The tests step a GameplayFixture through game time and read the flags of the
 * run, the agent, the player's controls and the enemies' sights at chosen moments. One case puts
 * the goal within reach from the start, and the last covers enemies that stop moving once alerted.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

public class AutoRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_run_reaches_the_first_cover_gives_control_back_and_the_enemies_see_2_seconds_later(bool coverAndBarrier)
    {
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = false, coverAndBarrier = coverAndBarrier }).Start();
        var wave = f.waves[0];
        // Taken before any time passes, to show later that the main camera keeps this rotation for
        // a while after arrival.
        var cameraBefore = f.mainCamera.transform.localRotation;

        Assert.True(f.run.enabled);
        Assert.True(f.run.autorun);
        Assert.False(f.input.enabled);
        Assert.True(f.autoRunCamera.activeSelf);
        Assert.True(f.AllSightsOff);
        if (coverAndBarrier)
        {
            Assert.False(wave.cover!.activeSelf);
            Assert.False(wave.barrier!.activeSelf);
        }

        // Preparing: 2.5 seconds before the agent sets off.
        f.RunToAfterStart(2.45);
        // Checked on both sides of the limit: nothing has moved at 2.45 seconds, and the agent is
        // on at 2.5.
        Assert.False(f.run.moveCheck);
        Assert.False(f.agent.enabled);
        f.RunToAfterStart(2.5);
        Assert.True(f.run.moveCheck);
        Assert.True(f.agent.enabled);
        // While the agent moves the player, his own controller, actor and motor are off; they come
        // back together on arrival.
        Assert.False(f.characterController.enabled);
        Assert.False(f.actor.enabled);
        Assert.False(f.motor.enabled);
        Assert.Equal(1f, f.animator.GetFloat("MovementZ"));
        Assert.Equal(1f, f.animator.GetFloat("MovementSpeed"));
        if (coverAndBarrier) Assert.True(wave.cover!.activeSelf);

        f.RunUntil(() => !f.run.enabled);
        // The moment of arrival is the zero point for the 2 second delay measured below.
        float arrival = Time.time;
        Assert.True(Vector3.Distance(f.player.transform.position, wave.destination.position) < 0.5f);
        Assert.True(f.controller.levelLoad);
        Assert.False(f.agent.enabled);
        Assert.False(f.run.autorun);
        Assert.False(f.run.moveCheck);
        Assert.False(f.autoRunCamera.activeSelf);
        Assert.True(f.input.enabled && f.characterController.enabled && f.actor.enabled && f.motor.enabled);
        if (coverAndBarrier) Assert.True(wave.barrier!.activeSelf);

        f.Seconds(0.25);
        // The main camera still has its old rotation 0.25 seconds after arrival and has taken over
        // that of the run's camera by 0.30.
        Assert.Equal(cameraBefore, f.mainCamera.transform.localRotation);
        f.Seconds(0.05);
        Assert.Equal(f.autoRunCamera.transform.localRotation, f.mainCamera.transform.localRotation);

        // Brings the time since arrival to 0.25 + 0.05 + 1.55 = 1.85 seconds, when no enemy may
        // see yet.
        f.Seconds(1.55);
        Assert.True(f.AllSightsOff);
        f.RunUntil(() => f.AllSightsOn, 1);
        // The window around 2 seconds leaves room for the time being counted in whole frames.
        Assert.InRange(Time.time - arrival, 1.99, 2.11);
        f.RunUntil(() => !f.controller.levelLoad, 3);
        Assert.True(f.AllSightsOn);
    }

    [Fact]
    public void A_destination_already_within_reach_is_arrived_at_on_the_first_frame_after_the_wait()
    {
        var f = new GameplayFixture(new LevelSetup { dontAutoRun = false });
        // 0.45 m is inside the half metre that counts as arrived. With the agent's speed at 0 the
        // player cannot get there by moving, so only the distance check can end the run.
        f.waves[0].destination.position = f.level.playerPosInitial.position + new Vector3(0.45f, 0f, 0f);
        f.agent.speed = 0f;
        f.Start();
        f.RunToAfterStart(2.5);
        Assert.True(f.run.enabled);
        f.Frames(1);
        Assert.False(f.run.enabled);
        Assert.True(f.controller.waveLoadComplete || f.controller.levelLoad);
    }

    [Fact]
    public void An_alerted_enemy_stops_moving_for_good_and_one_without_the_stop_keeps_moving()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [2] }).Start();
        var stopper = f.Enemy(0);
        stopper.AddComponent<EnemyStopMove>();
        var other = f.Enemy(1);
        // Gives the added component a frame before the alert comes.
        f.Frames(1);

        stopper.GetComponent<FighterBrain>()!.Alert(f.player.transform.position);
        other.GetComponent<FighterBrain>()!.Alert(f.player.transform.position);
        Assert.True(stopper.GetComponent<FighterBrain>()!.isAlerted);
        f.Frames(1);
        Assert.False(stopper.GetComponent<AIMovement>()!.enabled);
        Assert.True(other.GetComponent<AIMovement>()!.enabled);

        // More frames go by to show that nothing switches the movement back on.
        f.Frames(3);
        Assert.False(stopper.GetComponent<AIMovement>()!.enabled);
    }
}
