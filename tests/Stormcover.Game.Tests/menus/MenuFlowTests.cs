/*
 * Plays one long session through the real scenes: menu, level 0 won by a bot, back to the menu, a
 * weapon bought and chosen, then level 1 started with it. The steps depend on each other, since
 * the cash, unlocks and selection left by one are what the next reads. Waiting is done by Until,
 * which steps the headless engine until a condition holds or a limit of game time runs out.
 */
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.menu;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.menus;

public class MenuFlowTests
{
    /// <summary>
    /// Game seconds allowed for the bot to finish the level, well above the 30 that Until grants by
    /// default for scene changes.
    /// </summary>
    private const float Limit = 240f;

    /// <summary>
    /// Time is counted in fixed steps, so 30 seconds is about 900 frames however fast the machine
    /// is. The condition is tested before each frame and once more at the end, and the bot sets its
    /// inputs before the frame that reads them.
    /// </summary>
    private static void Until(MenuFixture menu, Func<bool> done, string what, AutoplayBot? bot = null, float seconds = 30f)
    {
        int frames = (int)(seconds / MenuFixture.Step);
        for (int i = 0; i < frames && !done(); i++)
        {
            bot?.BeforeFrame();
            menu.Frames(1);
        }
        Assert.True(done(), $"timed out waiting for {what}");
    }

    /// <summary>
    /// Unlike the fixture's ButtonNamed, this also requires the button component to be enabled,
    /// matching the wait that precedes its use.
    /// </summary>
    private static Button ActiveButton(MenuFixture menu, string name)
        => menu.engine.AllComponents.OfType<Button>().First(b => !b.IsDestroyed && b.gameObject.name == name && b.isActiveAndEnabled);

    [Fact]
    public void A_fresh_player_wins_level_0_comes_back_finds_level_1_open_buys_and_picks_a_rifle_and_starts_level_1_with_it()
    {
        // A fixed seed makes the bot's fight repeatable.
        var menu = new MenuFixture(seed: 1000);
        string? outcome = null;
        // Subscribed after the fixture is built, because its constructor resets the game's
        // statics. The ??= keeps the first outcome if more are raised.
        LevelController.OutcomeStarted += o => outcome ??= o;
        menu.Frames(1);

        // Menu -> level screen -> level 0.
        menu.ButtonNamed("PlayButton").Press();
        Assert.Equal("LevelSelection", menu.screens.current.name);
        Assert.True(menu.ui.selectLevel.interactable);
        menu.ui.selectLevel.Press();
        Assert.True(menu.ui.LoadingObj.activeSelf);
        Until(menu, () => menu.engine.Scenes.ActiveScene.name == GameplayScenes.Day, "the day scene");
        Assert.Equal(0, LevelManager.selectedLevel);

        // The bot plays it through the player's inputs.
        var bot = new AutoplayBot(menu.engine);
        Until(menu, () => outcome is not null, "the end of level 0", bot, Limit);
        Assert.Equal("LevelComplete", outcome);
        // Lets go of whatever the bot still held, so no input carries over into the end screen and
        // the menu.
        menu.engine.Input.ReleaseAll();

        // The end screen's menu button, once the reward is paid.
        Until(menu, () => menu.engine.AllComponents.OfType<Button>().Any(b => !b.IsDestroyed && b.gameObject.name == "MenuButton" && b.isActiveAndEnabled), "the menu button");
        int cashAfterWin = CashManager.Cash;
        // A lower bound: the starting 500 plus the level's reward, with room for cash earned while
        // playing.
        Assert.True(cashAfterWin >= 500 + GameplayScenes.Catalog.Find(0)!.Cash, $"cash {cashAfterWin} after the win");
        ActiveButton(menu, "MenuButton").Press();
        // The scene name alone is not enough, as menu.ui needs the new scene's UIManager to be
        // alive.
        Until(menu, () => menu.engine.Scenes.ActiveScene.name == MenuScene.Name && UIManager.instance.IsAlive(), "the menu");
        menu.Frames(1);
        Assert.Equal(UIManager.FormatCash(cashAfterWin), menu.ui.earnedCash.text);

        menu.Open("LevelSelection");
        var level1 = menu.levels.levelButton[1].transform;
        Assert.True(level1.Find("unlocked")!.gameObject.activeSelf);
        Assert.Equal(LevelSelection.UnlockedColor, level1.Find("Text")!.gameObject.GetComponent<Text>()!.color);
        Assert.True(menu.levels.levelButton[0].transform.Find("completed")!.gameObject.activeSelf);

        // Enough cash for the marksman rifle, bought and chosen in the armory.
        menu.screens.Back();
        menu.Find<Store>().FreeCash();
        menu.Open("WeaponSelection");
        menu.ButtonNamed("Weapon 1").Press();
        menu.ButtonNamed("btn_Purchase").Press();
        // Free cash added 1000 after the win, and the purchase must take exactly the listed price.
        Assert.Equal(cashAfterWin + 1000 - WeaponShop.Items[1].price, CashManager.Cash);
        menu.ButtonNamed("btn_Select").Press();
        Assert.Equal(1, WeaponManager.selectedWeapon);

        // Level 1 starts with it.
        menu.screens.Back();
        menu.Open("LevelSelection");
        menu.ButtonNamed("Level 1").Press();
        menu.ui.selectLevel.Press();
        // Waits for startMyLevel as well as the scene, since the player's weapon is read straight
        // afterwards.
        Until(menu, () => menu.engine.Scenes.ActiveScene.name == GameplayScenes.SceneFor(1) && LevelController.instance is { startMyLevel: true } lc && lc.IsAlive(), "level 1 to start");
        Assert.Equal(1, LevelManager.selectedLevel);
        var player = GameManager.instance!.player.GetComponent<PlayerInput>()!;
        // The selected weapon is an index from 0 and the slot counts from 1, so weapon 1 is slot
        // 2.
        Assert.Equal(2, player.weaponSlot);
        Assert.DoesNotContain(menu.engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
    }
}
