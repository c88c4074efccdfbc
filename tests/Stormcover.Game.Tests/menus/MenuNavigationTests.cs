/*
 * Checks that the menu can be driven by keyboard: focus movement, the frame drawn around the
 * focused button, key repeat, and how Submit and Cancel act on screens and popups. Tests send
 * named inputs through MenuFixture, mostly with Tap, which holds an input for one frame and
 * releases it for another, and then read the focus from the navigator. A few steps set the focus
 * directly where the path through the buttons is not what is being tested.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.menus;

public class MenuNavigationTests
{
    /// <summary>
    /// Gives "" when nothing has focus, so a comparison fails with a readable message instead of a
    /// null reference.
    /// </summary>
    private static string Focused(MenuFixture menu) => menu.navigator.focused?.gameObject.name ?? "";

    [Fact]
    public void Arrows_move_a_visible_focus_enter_presses_and_escape_goes_back_one_screen()
    {
        var menu = new MenuFixture();
        menu.Frames(2);
        Assert.Equal("PlayButton", Focused(menu));
        // The first button has focus from the start, but its frame stays hidden until a direction
        // key is used.
        Assert.False(menu.navigator.focusFrame.gameObject.activeSelf);

        menu.Tap(InputNames.MenuDown);
        Assert.Equal("ArmoryButton", Focused(menu));
        Assert.True(menu.navigator.focusFrame.gameObject.activeSelf);
        menu.Tap(InputNames.MenuDown);
        Assert.Equal("StoreButton", Focused(menu));
        menu.Tap(InputNames.MenuUp);
        menu.Tap(InputNames.MenuUp);
        Assert.Equal("PlayButton", Focused(menu));

        menu.Tap(InputNames.Submit);
        Assert.Equal("LevelSelection", menu.screens.current.name);
        menu.Frames(1);
        Assert.Equal("PlayButton", Focused(menu));
        // Both screens have a button named "PlayButton", so the name alone would not show that
        // focus moved to the new screen.
        Assert.True(menu.navigator.focused!.transform.IsChildOf(menu.screens.current.transform));

        menu.Tap(InputNames.Cancel);
        Assert.Equal("MainMenu", menu.screens.current.name);
        // Back on the main menu there is nowhere further back to go.
        menu.Tap(InputNames.Cancel);
        Assert.Equal("MainMenu", menu.screens.current.name);
    }

    [Fact]
    public void The_focus_frame_sits_around_the_focused_button_and_the_mouse_hides_it()
    {
        var menu = new MenuFixture();
        menu.Frames(2);
        menu.Tap(InputNames.MenuDown);
        var button = menu.navigator.focused!.GetComponent<RectTransform>()!.GetScreenRect();
        var frame = menu.navigator.focusFrame.GetScreenRect();
        // All four sides must lie strictly outside the button, so a frame of the same size fails.
        Assert.True(frame.xMin < button.xMin && frame.xMax > button.xMax && frame.yMin < button.yMin && frame.yMax > button.yMax);
        // Any pointer movement stands for the player picking up the mouse; the next frame has to
        // notice it.
        menu.engine.Input.PointerPosition += new System.Numerics.Vector2(40, 0);
        menu.Frames(1);
        Assert.False(menu.navigator.focusFrame.gameObject.activeSelf);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        var menu = new MenuFixture();
        menu.Frames(2);
        menu.Open("LevelSelection");
        // The level screen opens with focus on its play button, so the grid's first button is
        // focused by hand.
        menu.navigator.Focus(menu.ButtonNamed("Level 0"));
        menu.engine.Input.SetButton(InputNames.MenuRight, true);
        // The press moves focus at once. Nothing more happens during the next 0.3 seconds, and the
        // 0.4 after that bring three repeats, from level 1 to level 4.
        menu.Frames(1);
        Assert.Equal("Level 1", Focused(menu));
        menu.Seconds(0.3);
        Assert.Equal("Level 1", Focused(menu));
        menu.Seconds(0.4);
        Assert.Equal("Level 4", Focused(menu));
        menu.engine.Input.SetButton(InputNames.MenuRight, false);
    }

    [Fact]
    public void The_keyboard_alone_buys_and_selects_a_weapon_and_starts_a_level()
    {
        // Gives enough cash for weapon 1, and winning level 0 opens level 1, which the last part
        // starts.
        var menu = new MenuFixture(() => { CashManager.Cash = 1000; LevelManager.UnlockNextLevel(0); });
        menu.Frames(2);
        menu.Tap(InputNames.MenuDown);
        menu.Tap(InputNames.Submit);
        Assert.Equal("WeaponSelection", menu.screens.current.name);
        menu.Frames(1);
        Assert.Equal("Weapon 0", Focused(menu));
        menu.Tap(InputNames.MenuRight);
        Assert.Equal("Weapon 1", Focused(menu));
        menu.Tap(InputNames.Submit);
        Assert.Equal(1, menu.weapons.currentlyClicked);
        // Across to the purchase button, buy, and the select button takes its place.
        menu.Tap(InputNames.MenuRight);
        Assert.Equal("btn_Purchase", Focused(menu));
        menu.Tap(InputNames.Submit);
        // Locks number weapons from 1, so the button "Weapon 1" answers to lock 2.
        Assert.False(WeaponManager.isWeaponLocked(2));
        menu.Frames(1);
        menu.navigator.Focus(menu.ButtonNamed("btn_Select"));
        menu.Tap(InputNames.Submit);
        Assert.Equal(1, WeaponManager.selectedWeapon);

        // Cancel returns to the main menu with the armory button focused again, so a single step
        // up reaches the play button.
        menu.Tap(InputNames.Cancel);
        menu.Tap(InputNames.MenuUp);
        Assert.Equal("PlayButton", Focused(menu));
        menu.Tap(InputNames.Submit);
        menu.Frames(1);
        // On the level screen focus starts on its play button; go left into the grid and pick level 2.
        menu.Tap(InputNames.MenuLeft);
        Assert.StartsWith("Level ", Focused(menu));
        // The button named "Level 1" is the one labelled 2, because names count from 0 and labels
        // from 1.
        menu.navigator.Focus(menu.ButtonNamed("Level 1"));
        menu.Tap(InputNames.Submit);
        Assert.Equal(1, LevelManager.selectedLevel);
        menu.navigator.Focus(menu.ui.selectLevel);
        menu.Tap(InputNames.Submit);
        // A pending load is proof enough that the level starts; the scene itself is not waited
        // for.
        Assert.NotNull(menu.engine.Scenes.PendingAsyncLoad);
    }

    [Fact]
    public void An_open_popup_takes_the_focus_and_escape_closes_it()
    {
        // With 10 cash the grenade purchase cannot be paid, which is how the test gets the "Fail"
        // popup to open.
        var menu = new MenuFixture(() => CashManager.Cash = 10);
        menu.Frames(2);
        menu.Open("WeaponSelection");
        menu.ButtonNamed("GrenadeButton").Press();
        var fail = menu.popup["Fail"].Panel;
        Assert.True(fail.activeSelf);
        // The navigator picks up the popup on the next frame, so focus is read after one step.
        menu.Frames(1);
        Assert.True(menu.navigator.focused!.transform.IsChildOf(fail.transform), Focused(menu));
        menu.Tap(InputNames.Cancel);
        Assert.False(fail.activeSelf);
        // The popup takes the Cancel for itself: one press must not also leave the screen beneath
        // it.
        Assert.Equal("WeaponSelection", menu.screens.current.name);
    }
}
