/*
 * Covers how a level ends and where the player goes next, in a scene without the ad manager: win,
 * failed headshot goal, time-out, death, retry, menu and next level. The tests start a fixture,
 * kill enemies or let time run, and then check screens, cash, stars and stored progress. Winning
 * and failing by headshots take effect 3 seconds after the last kill, so most checks sit just
 * before or just after that moment. Scene changes need further frames after the button call,
 * because the load is not finished when the call returns.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

public class OutcomeTests
{
    /// <summary>
    /// Finds a text by the name of its child object under the score panel. A missing child or Text
    /// component makes the test throw instead of returning an empty score.
    /// </summary>
    private static string Score(GameplayFixture f, string child) => f.gm.scores.transform.Find(child)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>Level 4 of ten enemies in one wave, won with the given headshot kills; runs to the end of the star reveal.</summary>
    private static GameplayFixture WinLevel4(int headshots)
    {
        var f = new GameplayFixture(new LevelSetup { index = 4, waves = [10] }).Start();
        // The first kills are the headshots: with 4, enemies 0 to 3 are hit in the head and 4 to 9
        // are not. The helper itself advances no time, so callers decide how far into the 3-second
        // delay they go.
        for (int i = 0; i < 10; i++) f.Kill(i, headHit: i < headshots);
        return f;
    }

    /// <summary>
    /// With ten enemies each headshot is worth ten percent, which is the second column. The rows
    /// sit on both sides of the star limits: 30 gives one star, 40 and 60 give two, 70 gives three.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 1)]
    [InlineData(4, 40, 2)]
    [InlineData(6, 60, 2)]
    [InlineData(7, 70, 3)]
    [InlineData(0, 0, 1)]
    public void A_won_level_pays_its_cash_and_headshot_bonus_once_and_earns_stars_by_the_headshot_share(int headshots, int share, int starCount)
    {
        _ = share;
        var f = WinLevel4(headshots);
        // The cash is read before the delay has run out, because the payment comes with the
        // complete screen.
        int before = CashManager.Cash;
        f.Seconds(3.05);
        // Each headshot adds 10 to the base of 200, so 7 headshots pay 270.
        int total = 200 + headshots * 10;
        Assert.Equal(before + total, CashManager.Cash);
        Assert.Equal(total, f.controller.totalcash);
        Assert.Equal(starCount, f.controller.stars);
        Assert.Equal(starCount, f.stars.ea);
        Assert.Equal("10", Score(f, "total_kills"));
        Assert.Equal(headshots.ToString(System.Globalization.CultureInfo.InvariantCulture), Score(f, "head_shots"));
        Assert.Equal($"{total}$", Score(f, "total_cash"));

        // Nothing more is paid while the screen stays.
        f.Seconds(5);
        Assert.Equal(before + total, CashManager.Cash);
    }

    /// <summary>
    /// Level 0 earns three stars whatever the share. On level 5 the hundred-enemy row shows that 69
    /// percent still gives two stars, where 70 gives three. A level with no enemies gives one star
    /// instead of failing on the division.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 3)]
    [InlineData(0, 10, 10, 3)]
    [InlineData(5, 3, 10, 1)]
    [InlineData(5, 4, 10, 2)]
    [InlineData(5, 69, 100, 2)]
    [InlineData(5, 7, 10, 3)]
    [InlineData(5, 10, 10, 3)]
    [InlineData(5, 0, 0, 1)]
    public void Stars_by_level_and_headshot_share(int level, int headshots, int enemies, int stars)
        => Assert.Equal(stars, LevelController.StarsFor(level, headshots, enemies));

    [Fact]
    public void The_complete_screen_comes_3_seconds_after_the_last_kill_with_everything_of_the_fight_put_away()
    {
        var f = WinLevel4(0);
        var gm = f.gm;
        // The two waits of 2.95 and 0.1 seconds bracket the 3-second mark, so a screen that comes
        // clearly too early or too late fails.
        f.Seconds(2.95);
        Assert.False(gm.levelComplete.activeSelf);
        Assert.True(f.player.activeSelf);
        Assert.False(f.controller.levelIsCompleted);

        f.Seconds(0.1);
        Assert.True(f.controller.levelIsCompleted);
        Assert.False(f.player.activeSelf);
        Assert.False(f.crosshair.enabled);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.True(LevelManager.isLevelCompleted(4));
        Assert.False(LevelManager.isLevelLocked(5));
        Assert.False(gm.DoubleRewardObj.activeSelf); // no rewarded ad in a scene without the ad manager
        Assert.False(gm.BGM.activeSelf);
        Assert.True(gm.levelComplete.activeSelf);
        Assert.False(gm.mobileControls.activeSelf);
        Assert.False(gm.gameplayUI.activeSelf);
        Assert.False(f.crouch.enabled);
        Assert.True(gm.FXCanvas.activeSelf);
        Assert.True(gm.LevelSound.activeSelf);
    }

    [Fact]
    public void The_stars_show_one_by_one_a_delay_apart_and_the_reveal_ends_one_interval_after_the_last()
    {
        // Four headshots of ten earn two stars, so the third star object must stay hidden to the
        // end.
        var f = WinLevel4(4);
        f.Seconds(3.0);
        Assert.True(f.gm.FXCanvas.activeSelf);
        Assert.All(f.starObjects, s => Assert.False(s.activeSelf));

        // The first frame of the canvas runs the start; each 0.5 s of game time then shows one more.
        int Shown() => f.starObjects.Count(s => s.activeSelf);
        var shownAt = new List<int>();
        // The gap of 10 frames checked below equals 0.5 seconds, so a frame lasts 0.05 seconds and
        // the loop covers 2.5. The second star is out after about 1 second and the reveal ends
        // about half a second later, well inside the loop.
        for (int frame = 0; frame < 50; frame++)
        {
            f.Frames(1);
            shownAt.Add(Shown());
        }
        Assert.Equal(2, shownAt[^1]);
        // The indexes count from 0, so a first star in the tenth frame has index 9. The range
        // leaves room for the frames the canvas needs to get going, while the distance between the
        // stars must be exact.
        int first = shownAt.IndexOf(1), second = shownAt.IndexOf(2);
        Assert.InRange(first, 9, 11);
        Assert.Equal(10, second - first);
        Assert.False(f.starObjects[2].activeSelf);
        Assert.True(f.stars.isEnd);
    }

    [Fact]
    public void A_headshot_level_short_of_headshots_shows_its_failure_3_seconds_after_the_last_kill()
    {
        // All three enemies have to die before the goal is judged. One headshot against the
        // required three leaves the level failed although the wave is cleared.
        var f = new GameplayFixture(new LevelSetup { type = LevelType.headshots, headshotsRequired = 3, waves = [3] }).Start();
        int cash = CashManager.Cash;
        f.Kill(0, headHit: true);
        f.Kill(1);
        f.Kill(2);
        f.Seconds(2.95);
        Assert.False(f.gm.levelFailed.activeSelf);
        f.Seconds(0.1);
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.Equal("YOU NEED TO GET 3 HEADSHOTS TO COMPLETE THE LEVEL!", f.gm.hintText.text);
        Assert.False(f.input.enabled);
        Assert.False(f.crosshair.enabled);
        Assert.False(f.gm.gameplayUI.activeSelf);
        Assert.False(f.gm.mobileControls.activeSelf);
        Assert.False(f.gm.revivePanel.activeSelf);
        Assert.False(f.gm.levelComplete.activeSelf);
        Assert.Equal(cash, CashManager.Cash);
        // The setup names no index, and the fixture then plays level 7, so this is the level that
        // must stay uncompleted.
        Assert.False(LevelManager.isLevelCompleted(7));
    }

    [Fact]
    public void A_time_out_shows_its_failure_half_a_second_later_and_removes_the_enemies()
    {
        var f = new GameplayFixture(new LevelSetup { type = LevelType.time_based, seconds = 3, waves = [2] }).Start();
        // Runs until the controller stops its timer, with 10 seconds as the limit, so the half
        // second below is counted from the time-out itself and not from the level start.
        f.RunUntil(() => f.controller.stopTimer, 10);
        Assert.False(f.gm.levelFailed.activeSelf);
        Assert.True(f.Enemy(0).activeSelf);
        f.Seconds(0.5);
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.Equal("YOU RAN OUT OF TIME!", f.gm.hintText.text);
        // At the time-out the enemies were still active; they are gone only once the failure
        // screen is up.
        Assert.All(f.enemies, e => Assert.False(e.activeSelf));
        Assert.False(f.input.enabled);
        Assert.False(f.gm.gameplayUI.activeSelf);
    }

    [Fact]
    public void A_death_without_a_rewarded_ad_shows_you_died_and_leaves_the_fight_as_it_is()
    {
        var f = new GameplayFixture().Start();
        f.Seconds(2.5);
        f.health.TakeDamage(10_000f, false);
        CharacterKit.Reports!.OnPlayerResetAfterDeath();
        Assert.True(f.gm.levelFailed.activeSelf);
        Assert.Equal("YOU DIED!", f.gm.hintText.text);
        Assert.False(f.gm.revivePanel.activeSelf);
        Assert.True(f.gm.gameplayUI.activeSelf);
        Assert.True(f.Enemy(0).activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // With no revive on offer there is no slow motion, so the time scale must still be 1 long
        // after the death.
        f.Seconds(15);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Enemy(0).activeSelf);
    }

    [Fact]
    public void Retry_reloads_the_same_scene_at_normal_speed_and_the_same_level_starts_again()
    {
        var f = new GameplayFixture().Start();
        int loads = f.engine.Scenes.LoadCount;
        f.controller.Pause();
        // Retry is called from the pause, and the time scale is read at once, before any frame has
        // run the reload.
        f.controller.RetryLevel();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.gm.LoadingScreenObj.activeSelf);
        f.Frames(2);
        Assert.Equal(loads + 1, f.engine.Scenes.LoadCount);
        Assert.Equal(GameplayFixture.SceneName, f.engine.Scenes.ActiveScene.name);
        Assert.Equal(7, LevelManager.selectedLevel);
        // The instance is read from the static field because the reload has replaced the
        // controller that f held at the start.
        Assert.True(LevelController.instance!.startMyLevel);
    }

    [Fact]
    public void Main_menu_loads_the_menu_scene_at_normal_speed()
    {
        var f = new GameplayFixture().Start();
        f.controller.Pause();
        f.controller.GoMainMenu();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.gm.LoadingScreenObj.activeSelf);
        // The menu scene loads over AsyncLoadFrames frames; the extra one lets the finished load
        // become the active scene.
        f.Frames(Engine.SceneSystem.AsyncLoadFrames + 1);
        Assert.Equal("MAINMENU", f.engine.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// Levels 18 and 19 play in the day scene and level 6 in the night scene, so the rows check
    /// both the step of one and the choice of scene.
    /// </summary>
    [Theory]
    [InlineData(17, 18, "GAMEPLAY_Day")]
    [InlineData(18, 19, "GAMEPLAY_Day")]
    [InlineData(5, 6, "GAMEPLAY_Night")]
    public void Next_level_starts_the_following_level_in_its_scene(int won, int next, string scene)
    {
        var f = new GameplayFixture(new LevelSetup { index = won, waves = [1] }).Start();
        // The win has to be complete before NextLevel is called, since it is what unlocks the
        // following level.
        f.Kill(0);
        f.Seconds(3.05);
        Assert.False(LevelManager.isLevelLocked(next));
        f.controller.NextLevel();
        Assert.Equal(next, LevelManager.selectedLevel);
        Assert.True(f.controller.fromLevelComplete);
        Assert.True(f.gm.LoadingScreenObj.activeSelf);
        f.Frames(Engine.SceneSystem.AsyncLoadFrames + 1);
        Assert.Equal(scene, f.engine.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Next_level_after_the_last_level_loads_nothing()
    {
        var f = new GameplayFixture(new LevelSetup { index = 19, waves = [1] }).Start();
        f.Kill(0);
        f.Seconds(3.05);
        int loads = f.engine.Scenes.LoadCount;
        f.controller.NextLevel();
        // This waits one frame longer than the successful loads above need, so a load started by
        // mistake would show up in the count.
        f.Frames(Engine.SceneSystem.AsyncLoadFrames + 2);
        Assert.Equal(19, LevelManager.selectedLevel);
        Assert.Equal(loads, f.engine.Scenes.LoadCount);
        Assert.True(f.gm.levelComplete.activeSelf);
    }

    /// <summary>
    /// The last level is 19, so -1 and 20 lie just outside either end, while 12 is a real level
    /// that has not been unlocked.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(12)]
    public void The_play_step_ignores_a_level_outside_the_game_or_still_locked(int level)
    {
        var f = new GameplayFixture().Start();
        int loads = f.engine.Scenes.LoadCount;
        // The selection is changed only after the fixture has started, so the level in play is
        // unaffected and PlaySelectedLevel alone has to refuse it.
        LevelManager.selectedLevel = level;
        menus.LevelSelection.PlaySelectedLevel();
        f.Frames(Engine.SceneSystem.AsyncLoadFrames + 2);
        Assert.Equal(loads, f.engine.Scenes.LoadCount);
        Assert.False(f.gm.LoadingScreenObj.activeSelf);
    }
}
