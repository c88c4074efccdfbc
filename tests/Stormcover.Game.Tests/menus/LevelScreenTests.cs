/*
 * Checks the level selection screen of the real menu scene: what its 30 buttons show for a given
 * stored progress, what selecting one changes, and what the play button then loads. Progress is
 * written before the menu is built, because OpenLevels hands that write to MenuFixture, steps one
 * frame and then opens the screen. The helpers at the top turn a button's child objects into short
 * strings, so a test compares one value instead of several active flags. Buttons are pressed
 * through the fixture, and results are read from LevelManager, the screen and the engine's pending
 * scene load.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.menus;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.menus;

public class LevelScreenTests
{
    /// <summary>
    /// Gives null when the button has no child of that name; the helpers below dereference the
    /// result, so a renamed child fails the test with an exception.
    /// </summary>
    private static GameObject? Child(LevelSelection s, int level, string name) => s.levelButton[level].transform.Find(name)?.gameObject;

    /// <summary>
    /// Joins the names of the active markers, so a button showing two at once gives
    /// "unlocked+locked" and one showing none gives "". Comparing with a single name therefore also
    /// proves that the other two are off.
    /// </summary>
    private static string State(LevelSelection s, int level)
        => string.Join("+", new[] { "unlocked", "locked", "completed" }.Where(m => Child(s, level, m)!.activeSelf));

    /// <summary>
    /// Works like State for the selection frames; "" means the level is not highlighted.
    /// </summary>
    private static string Highlight(LevelSelection s, int level)
        => string.Join("+", new[] { "unlocked_selection", "locked_selection", "completed_selection" }.Where(m => Child(s, level, m)!.activeSelf));

    private static Color LabelColour(LevelSelection s, int level) => Child(s, level, "Text")!.GetComponent<Text>()!.color;

    private static string Label(LevelSelection s, int level) => Child(s, level, "Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// The frame before Open matters: the managers open level 0 in their start step, so without it
    /// a fresh store would still have level 0 locked.
    /// </summary>
    private static MenuFixture OpenLevels(Action? store = null)
    {
        var menu = new MenuFixture(store);
        menu.Frames(1);
        menu.Open("LevelSelection");
        return menu;
    }

    public static TheoryData<string, int, string, string> Painting => new()
    {
        // store written before the menu, level, its marker, its label colour
        { "fresh", 0, "unlocked", "green" },
        { "fresh", 1, "locked", "grey" },
        { "fresh", 29, "locked", "grey" },
        { "won 0", 0, "completed", "cyan" },
        { "won 0", 1, "unlocked", "green" },
        { "won 0", 2, "locked", "grey" },
        // Completion is read before the lock: a completed level whose unlock key is 0 still shows as completed.
        { "completed 5 but locked", 5, "completed", "cyan" },
        { "unlock key 2", 3, "unlocked", "green" },
        { "completion key 2", 4, "unlocked", "green" },
    };

    /// <summary>
    /// "fresh" has no case here and so writes nothing. "won 0" goes through the game's own unlock
    /// call, while the others set raw keys to reach states such as a value of 2, which must count
    /// the same as 1.
    /// </summary>
    private static void Write(string store)
    {
        switch (store)
        {
            case "won 0": LevelManager.UnlockNextLevel(0); break;
            case "completed 5 but locked":
                PlayerPrefs.SetInt("LevelCompleted5", 1);
                PlayerPrefs.SetInt("Level5", 0);
                break;
            case "unlock key 2": PlayerPrefs.SetInt("Level3", 2); break;
            case "completion key 2":
                PlayerPrefs.SetInt("Level4", 1);
                PlayerPrefs.SetInt("LevelCompleted4", 2);
                break;
        }
    }

    /// <summary>
    /// Runs once per row of Painting; the marker and the label colour are checked separately
    /// because they are set on different child objects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Painting))]
    public void Each_button_shows_one_state_marker_and_its_colour(string store, int level, string marker, string colour)
    {
        var menu = OpenLevels(() => Write(store));
        Assert.Equal(marker, State(menu.levels, level));
        // "cyan" falls to the default arm, so a misspelt colour in a row would be compared with
        // the completed colour.
        var expected = colour switch
        {
            "green" => LevelSelection.UnlockedColor,
            "grey" => LevelSelection.LockedColor,
            _ => LevelSelection.CompletedColor,
        };
        Assert.Equal(expected, LabelColour(menu.levels, level));
    }

    [Fact]
    public void A_fresh_screen_selects_level_0_with_its_highlight_and_preview_and_keeps_the_scene_labels()
    {
        var menu = OpenLevels();
        var s = menu.levels;
        Assert.Equal("unlocked_selection", Highlight(s, 0));
        for (int i = 1; i < 30; i++) Assert.Equal("", Highlight(s, i));
        Assert.True(menu.ui.selectLevel.interactable);
        Assert.Equal([0], Enumerable.Range(0, 30).Where(i => s.levelImage[i].activeSelf));
        // Labels count from 1 while levels count from 0: level 0 reads "1" and level 29 reads
        // "30".
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Enumerable.Range(0, 30).Select(i => Label(s, i)));
    }

    [Theory]
    [InlineData(7, "locked_selection", false)]
    [InlineData(0, "completed_selection", true)]
    [InlineData(1, "unlocked_selection", true)]
    public void Selecting_a_level_moves_the_highlight_and_the_preview_and_sets_the_play_button(int level, string highlight, bool playable)
    {
        // Winning level 0 leaves it completed, level 1 open and level 7 locked, one state for each
        // row above.
        var menu = OpenLevels(() => LevelManager.UnlockNextLevel(0));
        menu.ButtonNamed($"Level {level}").Press();
        Assert.Equal(level, LevelManager.selectedLevel);
        Assert.Equal(highlight, Highlight(menu.levels, level));
        // The highlight must have left the level selected before, so exactly one of the 30 buttons
        // may carry one.
        Assert.Single(Enumerable.Range(0, 30), i => Highlight(menu.levels, i) != "");
        Assert.Equal([level], Enumerable.Range(0, 30).Where(i => menu.levels.levelImage[i].activeSelf));
        Assert.Equal(playable, menu.ui.selectLevel.interactable);
    }

    [Fact]
    public void Once_the_last_level_is_won_buttons_20_to_29_say_coming_soon_and_20_is_open_but_plays_nothing()
    {
        // Wins levels 0 to 19 in order; the last call, for level 19, is what opens level 20.
        var menu = OpenLevels(() => { for (int i = 0; i < 20; i++) LevelManager.UnlockNextLevel(i); });
        for (int i = 20; i < 30; i++) Assert.Equal(LevelSelection.ComingSoon, Label(menu.levels, i));
        Assert.Equal("20", Label(menu.levels, 19));
        Assert.Equal("unlocked", State(menu.levels, 20));
        menu.ButtonNamed("Level 20").Press();
        Assert.True(menu.ui.selectLevel.interactable);
        // The button is interactable because level 20 is unlocked, yet pressing it must neither
        // queue a load nor show the overlay.
        menu.ui.selectLevel.Press();
        Assert.Null(menu.engine.Scenes.PendingAsyncLoad);
        Assert.False(menu.ui.LoadingObj.activeSelf);
    }

    [Theory]
    [InlineData(6, GameplayScenes.Night)]
    [InlineData(7, GameplayScenes.Day)]
    [InlineData(0, GameplayScenes.Day)]
    [InlineData(17, GameplayScenes.Night)]
    public void Playing_an_open_level_shows_the_loading_overlay_and_loads_its_day_or_night_scene(int level, string scene)
    {
        // Writes the level's unlock key directly, so a level deep in the list is playable without
        // winning those before it.
        var menu = OpenLevels(() => PlayerPrefs.SetInt("Level" + level, 1));
        menu.ButtonNamed($"Level {level}").Press();
        menu.ui.selectLevel.Press();
        Assert.True(menu.ui.LoadingObj.activeSelf);
        Assert.Equal(scene, menu.engine.Scenes.PendingAsyncLoad?.sceneName);
        var bar = menu.ui.LoadingObj.GetComponent<LoadingProgress>()!;
        // Starts below the fill range so that a first reading of 0 passes the comparison in the
        // loop.
        float last = -1f;
        while (menu.engine.Scenes.PendingAsyncLoad is not null)
        {
            menu.Frames(1);
            // The bar goes away with the menu scene once the new scene takes over, so it has to be
            // checked after the step and before its fill is read.
            if (!bar.IsAlive()) break;
            Assert.True(bar.fill.fillAmount >= last);
            last = bar.fill.fillAmount;
        }
        // A bar stuck at 0 would satisfy the never-backwards check in the loop; this catches it.
        Assert.True(last > 0f, "the bar never moved while the scene loaded");
        Assert.Equal(scene, menu.engine.Scenes.ActiveScene.name);
        Assert.Equal(level, LevelManager.selectedLevel);
    }

    [Fact]
    public void A_locked_level_does_not_start_even_when_asked_directly()
    {
        var menu = OpenLevels();
        menu.ButtonNamed("Level 3").Press();
        Assert.False(menu.ui.selectLevel.interactable);
        // Calls the start method without the button, so the lock has to be enforced there too and
        // not just by the disabled button.
        LevelSelection.PlaySelectedLevel();
        Assert.Null(menu.engine.Scenes.PendingAsyncLoad);
        Assert.False(menu.ui.LoadingObj.activeSelf);
    }

    [Fact]
    public void Reopening_the_screen_shows_the_level_selected_last()
    {
        // Level 1 is opened first so that the remembered selection differs from level 0, which a
        // fresh screen selects.
        var menu = OpenLevels(() => LevelManager.UnlockNextLevel(0));
        menu.ButtonNamed("Level 1").Press();
        menu.screens.Back();
        menu.Open("LevelSelection");
        Assert.Equal(1, menu.levels.currentlySelected);
        Assert.Equal("unlocked_selection", Highlight(menu.levels, 1));
    }
}
