/*
 * Checks the two HUD counters, enemies left and headshots left, by killing enemies through the
 * fixture and comparing the number text with the pellets still lit. Shown turns a row of pellets
 * into a list of lit positions, so a test checks which pellets remain as well as how many.
 */
using Stormcover.Game.gameplay;

namespace Stormcover.Game.Tests.gameplay;

public class HudCounterTests
{
    /// <summary>
    /// Reads each pellet's own flag, so the result does not depend on whether the panel above it is
    /// visible.
    /// </summary>
    private static int[] Shown(GameplayFixture f, Stormcover.Engine.GameObject[] pellets)
        => Enumerable.Range(0, pellets.Length).Where(i => pellets[i].activeSelf).ToArray();

    [Fact]
    public void Six_enemies_show_six_pellets_and_two_kills_leave_four()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [6] }).Start();
        Assert.Equal("6", f.enemyCount.count.text);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Shown(f, f.bluePellets));
        Assert.True(f.enemyCount.TargetText.activeSelf);

        // The last and the first enemy die, yet pellets 0 to 3 stay lit: the row follows the
        // number left, not which enemy fell.
        f.Kill(5);
        f.Kill(0);
        Assert.Equal("4", f.enemyCount.count.text);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Shown(f, f.bluePellets));
    }

    [Fact]
    public void More_kill_reports_than_enemies_keep_the_counter_at_0()
    {
        var f = new GameplayFixture(new LevelSetup { waves = [1] }).Start();
        f.Kill(0);
        // A second report for the only enemy, sent straight to the counter, would take it to -1 if
        // it did not stop at 0.
        f.enemyCount.UpdateEnemyKill();
        Assert.Equal("0", f.enemyCount.count.text);
        Assert.Empty(Shown(f, f.bluePellets));
    }

    [Fact]
    public void The_headshot_counter_keeps_the_enemy_label_counts_down_and_never_goes_below_0()
    {
        var f = new GameplayFixture(new LevelSetup { type = LevelType.headshots, headshotsRequired = 3, waves = [4] }).Start();
        Assert.True(f.gm.headShotPanel.activeSelf);
        Assert.True(f.enemyCount.TargetText.activeSelf);
        Assert.Equal("3", f.headshotCounter.count.text);

        f.Kill(0, headHit: true);
        Assert.Equal("2", f.headshotCounter.count.text);
        // Black pellets go out from the front, unlike the blue ones, which go out from the end.
        Assert.Equal(new[] { 1, 2 }, Shown(f, f.blackPellets));
        f.Kill(1, headHit: true);
        f.Kill(2, headHit: true);
        // The fourth headshot is one more than required. The display goes 3, 2, 1, 0 and stays
        // there, while the controller's own tally reaches 4.
        f.Kill(3, headHit: true);
        Assert.Equal("0", f.headshotCounter.count.text);
        Assert.Empty(Shown(f, f.blackPellets));
        Assert.Equal(4, f.controller.levelHeadshot);
    }

    [Theory]
    [InlineData(LevelType.normal)]
    [InlineData(LevelType.time_based)]
    public void Headshot_kills_elsewhere_are_counted_but_leave_the_headshot_counter_alone(LevelType type)
    {
        // Headshots are required in the setup on purpose, so only the level type can be what keeps
        // the headshot panel off.
        var f = new GameplayFixture(new LevelSetup { type = type, seconds = 60, headshotsRequired = 2, waves = [2] }).Start();
        Assert.False(f.gm.headShotPanel.activeSelf);
        f.Kill(0, headHit: true);
        Assert.Equal(1, f.controller.levelHeadshot);
        Assert.Equal(0, f.headshotCounter.headshotIndex);
        Assert.True(f.enemyCount.TargetText.activeSelf);
    }
}
