/*
 * Checks the state of a gameplay scene when it is created, at its first step and once its level
 * has started, and how the chosen setup changes that state. Each test builds a GameplayFixture
 * from a LevelSetup and calls Start, or steps the engine itself when an earlier moment matters.
 * Level 0 becomes playable only when its intro is skipped, while level 7 starts without that. Time
 * scale, cursor and the manager instances are static, so the reload and duplicate-manager tests
 * check what a new scene or a second manager makes of them.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.scene;
using Stormcover.Kits.touch;

namespace Stormcover.Game.Tests.gameplay;

public class LevelStartTests
{
    [Fact]
    public void Level_0_waits_for_its_intro_and_skipping_it_starts_the_level()
    {
        var f = new GameplayFixture(new LevelSetup { index = 0 }).Start();

        Assert.True(f.gm.CutsceneCamera.activeSelf);
        Assert.True(f.cutscene.introEnemies.activeSelf);
        Assert.False(f.player.activeSelf);
        Assert.False(f.gm.gameplayUI.activeSelf);
        Assert.False(f.gm.mobileControls.activeSelf);
        Assert.False(f.levelObject.activeSelf);
        Assert.False(f.controller.startMyLevel);
        // Five idle seconds show that the intro, not elapsed time, holds the level back. The skip
        // below starts the level within the call itself, as no step runs between it and the
        // assertions.
        f.Seconds(5);
        Assert.False(f.controller.startMyLevel);

        f.cutscene.SkipCutscene();
        Assert.False(f.cutscene.introEnemies.activeSelf);
        Assert.False(f.gm.CutsceneCamera.activeSelf);
        Assert.False(f.cutscene.gameObject.activeSelf);
        Assert.True(f.player.activeSelf);
        Assert.True(f.gm.gameplayUI.activeSelf);
        Assert.True(f.levelObject.activeSelf);
        Assert.Same(f.level, f.gm.currentLevel);
        Assert.True(f.controller.startMyLevel);
        Assert.Equal(3, f.controller.totalEnemies);

        // An intro that still signals its end after the skip does not start the level twice.
        f.cutscene.StartLevelOne();
        Assert.Equal(3, f.controller.totalEnemies);
    }

    [Fact]
    public void Level_7_starts_before_the_first_frame_without_touching_the_intro()
    {
        var f = new GameplayFixture(new LevelSetup { index = 7 });
        // One engine step takes the place of Start, so everything asserted below must already hold
        // when that step returns.
        f.engine.Step(GameplayFixture.Step);

        Assert.False(f.gm.CutsceneCamera.activeSelf);
        Assert.False(f.cutscene.introEnemies.activeSelf);
        Assert.True(f.cutscene.gameObject.activeSelf);
        Assert.True(f.levelObject.activeSelf);
        for (int i = 0; i < f.gm.levels.Length; i++)
            if (i != 7) Assert.False(f.gm.levels[i].activeSelf);
        Assert.Same(f.level, f.gm.currentLevel);
        Assert.Equal(7, f.gm.currentLevelNumber);
        Assert.Equal(3, f.level.totalEnemies);
        Assert.Equal("Level 7 briefing", f.gm.levelDescription.text);
        Assert.True(f.player.activeSelf);
        Assert.True(f.gm.gameplayUI.activeSelf);
        Assert.True(f.gm.mobileControls.activeSelf);
        Assert.False(f.gm.levelComplete.activeSelf);
        Assert.False(f.gm.levelFailed.activeSelf);
        Assert.False(f.gm.pause.activeSelf);
        Assert.False(f.gm.FXCanvas.activeSelf);
        Assert.True(f.controller.startMyLevel);
        Assert.Equal(f.level.playerPosInitial.position, f.player.transform.position);
        Assert.True(TouchCursor.isLocked);
    }

    [Fact]
    public void Creation_shows_environment_and_rain_and_the_level_start_enables_the_rain_follow()
    {
        // The first three assertions run before Start: the rain object is already visible while
        // its follow component is still off.
        var f = new GameplayFixture(new LevelSetup { rain = true });
        Assert.True(f.gm.environment.activeSelf);
        Assert.True(f.gm.Rain!.activeSelf);
        Assert.False(f.gm.Rain.GetComponent<RainFollowPlayer>()!.enabled);
        f.Start();
        Assert.True(f.gm.Rain.GetComponent<RainFollowPlayer>()!.enabled);
    }

    [Fact]
    public void A_reload_from_slow_motion_starts_at_normal_speed_with_a_free_cursor_and_fresh_instances()
    {
        var f = new GameplayFixture().Start();
        // The fixture's gm and controller refer to the new scene's objects after a reload, so the
        // old ones are kept here for the NotSame checks.
        var oldGm = f.gm;
        var oldController = f.controller;
        // Slow motion as behind the revive countdown; the level start has locked the cursor.
        Time.timeScale = 0.01f;
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        SceneManager.LoadScene(GameplayFixture.SceneName);
        // This step carries out the load but does not yet start the new level. The cursor is
        // therefore still free below, and the Start call further down is needed before
        // startMyLevel is true.
        f.engine.Step(GameplayFixture.Step);

        Assert.NotSame(oldGm, f.gm);
        Assert.Same(f.gm, GameManager.instance);
        Assert.Same(f.controller, LevelController.instance);
        Assert.NotSame(oldController, f.controller);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.False(TouchCursor.isLocked);
        f.Start();
        Assert.True(f.controller.startMyLevel);
        Assert.Equal(1, f.controller.reviveCount);
        Assert.Equal(3, f.controller.totalEnemies);
    }

    [Fact]
    public void Managers_keep_the_first_live_instance_but_a_new_level_controller_takes_over_before_its_first_frame()
    {
        var f = new GameplayFixture().Start();
        var laterGm = new GameObject("LaterGameManager");
        // The object stays inactive until both fields are assigned, so that the manager comes
        // alive with them already filled.
        laterGm.SetActive(false);
        var gm2 = laterGm.AddComponent<GameManager>();
        gm2.environment = new GameObject("Env2");
        gm2.CutsceneCamera = new GameObject("Cam2");
        laterGm.SetActive(true);
        Assert.Same(f.gm, GameManager.instance);

        var controller2 = new GameObject("LaterController").AddComponent<LevelController>();
        // Adding the component alone does not replace the instance; the takeover happens within
        // the one frame that follows.
        Assert.Same(f.controller, LevelController.instance);
        f.Frames(1);
        Assert.Same(controller2, LevelController.instance);
    }

    [Fact]
    public void A_scene_without_a_level_object_for_the_selected_level_says_so_and_does_not_start()
    {
        var f = new GameplayFixture(new LevelSetup { index = 7 });
        // The slice keeps indexes 0 to 4, so the selected level 7 lies beyond the array. It has to
        // be cut before Start, which is when the level object is looked up.
        f.gm.levels = f.gm.levels[..5];
        f.Start();
        Assert.False(f.controller.startMyLevel);
        Assert.Contains(f.engine.Log.Memory.Lines, l => l.Contains("Level 7 has no level object", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null play time selects the call without that argument, whose holder object lives 2
    /// seconds; an explicit 0.5 gives a life of 0.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(null, 2.0)]
    [InlineData(0.5f, 0.5)]
    public void A_one_shot_sound_plays_on_a_temporary_object_that_is_removed_after_its_time(float? playTime, double lifetime)
    {
        var f = new GameplayFixture().Start();
        var clip = new AudioClip("click", new float[48_000], 48_000);
        if (playTime is { } t) f.gm.PlayAudio(clip, t);
        else f.gm.PlayAudio(clip);
        // The holder is not returned by PlayAudio, so it is taken as the newest object in the
        // engine. Nothing else may be created between the two lines.
        var holder = f.engine.Objects[^1];
        var source = holder.GetComponent<AudioSource>()!;
        Assert.Same(clip, source.clip);
        Assert.True(source.isPlaying);
        // Stopping one step short of the lifetime and then adding that step pins the removal to a
        // single step: neither earlier nor later passes.
        f.Seconds(lifetime - GameplayFixture.Step);
        Assert.True(holder.IsAlive());
        f.Seconds(GameplayFixture.Step);
        Assert.False(holder.IsAlive());
    }

    /// <summary>
    /// Slots count from 1 and weapon indexes from 0, so index 0 gives slot 1 and index 11 gives
    /// slot 12.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(11, 12)]
    public void The_selected_weapon_index_arms_the_player_with_the_next_slot(int weapon, int slot)
    {
        var f = new GameplayFixture(new LevelSetup { weapon = weapon }).Start();
        Assert.Equal(slot, f.input.weaponSlot);
    }

    [Theory]
    [InlineData(0, 500f)]
    [InlineData(1, 500f)]
    [InlineData(2, 100f)]
    public void The_first_two_levels_give_the_player_500_health(int index, float expected)
    {
        var f = new GameplayFixture(new LevelSetup { index = index }).Start();
        // Level 0 does not start until its intro is over, so its health can be checked only after
        // the skip; levels 1 and 2 need no such call.
        if (index == 0) f.cutscene.SkipCutscene();
        Assert.Equal(expected, f.health.health);
        Assert.Equal(expected, f.health.maxHealth);
    }

    /// <summary>
    /// Weapon indexes 6 and 1 suppress the hint on a sniper level, while 0 and 12 let it show. The
    /// last row repeats weapon 0 on an ordinary level, where the hint stays hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 6, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 12, true)]
    [InlineData(false, 0, false)]
    public void The_sniper_hint_shows_on_sniper_levels_without_a_sniper_rifle(bool sniperLevel, int weapon, bool hint)
    {
        var f = new GameplayFixture(new LevelSetup { sniper = sniperLevel, weapon = weapon }).Start();
        Assert.Equal(hint, f.gm.sniperText.activeSelf);
    }
}
