/*
 * Checks the grenade button against a running gameplay scene: the stored count it shows, what
 * taking and throwing do to it, and which button stays registered when there are two. WithGrenades
 * builds the scene, stores the count and starts the level, and each test then works the button's
 * methods directly.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

public class GrenadeButtonTests
{
    /// <summary>
    /// The count is stored and the button's references are set before Start, so the first frame
    /// already finds them. Storing it after Start would be too late for the text checked next.
    /// </summary>
    private static (GameplayFixture f, ControllButton button) WithGrenades(int stored)
    {
        var f = new GameplayFixture();
        PlayerPrefs.SetInt("Grenades", stored);
        var go = new GameObject("GrenadeButton", f.gm.gameplayUI.transform);
        var button = go.AddComponent<ControllButton>();
        button.player = f.player;
        button.grenadeText = new GameObject("GrenadeText", go.transform).AddComponent<Text>();
        f.Start();
        return (f, button);
    }

    [Fact]
    public void One_stored_grenade_is_shown_spent_by_a_throw_and_a_further_take_does_nothing()
    {
        var (f, button) = WithGrenades(1);
        Assert.Same(button, ControllButton.instance);
        Assert.Same(button, CharacterKit.Grenades);
        Assert.Equal("1", button.grenadeText.text);

        button.TakeGrenade();
        Assert.True(f.characterController.grenadeInHand);
        button.ThrowGrenade();
        Assert.True(f.motor.isThrowing);
        Assert.Equal(0, button.grenadeCount);
        Assert.Equal("0", button.grenadeText.text);
        Assert.Equal(0, GrenadeManager.Grenades);

        // Forty frames pass, so the second attempt is not just refused because the first throw is
        // still going on.
        f.Seconds(2);
        button.TakeGrenade();
        Assert.False(f.characterController.grenadeInHand);
        button.ThrowGrenade();
        Assert.Equal(0, button.grenadeCount);
        Assert.Equal("0", button.grenadeText.text);
        Assert.Equal(0, GrenadeManager.Grenades);
    }

    [Fact]
    public void The_first_grenade_button_stays_registered()
    {
        var (f, first) = WithGrenades(3);
        // Added after the first button has registered; the extra frame below gives it its chance
        // to take over.
        var second = new GameObject("Second", f.gm.gameplayUI.transform).AddComponent<ControllButton>();
        second.grenadeText = new GameObject("Text").AddComponent<Text>();
        second.player = f.player;
        f.Frames(1);
        Assert.Same(first, ControllButton.instance);
        Assert.Same(first, CharacterKit.Grenades);
    }
}
