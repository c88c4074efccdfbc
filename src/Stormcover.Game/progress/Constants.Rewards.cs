using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;

namespace Stormcover.Game.progress;

public partial class Constants
{
    /// <summary>Every reward type a rewarded ad can be asked for, in the order the dispatch tries them.</summary>
    public static readonly IReadOnlyList<string> RewardTypes =
        ["FreeCash", "DoubleCash", "Revive", "PrimaryOne", "SecondaryOne", "PrimaryTwo", "SecondaryTwo", "Continue", "Cash"];

    /// <summary>
    /// Grants what a watched rewarded ad pays. Three types have an effect; all nine known ones are
    /// logged; whatever the type, the game runs at normal speed again afterwards.
    /// </summary>
    public static void RewardedAd(string? rewardType, int reward)
    {
        switch (rewardType)
        {
            case "FreeCash":
                GenericPopup.instance?.ShowPopup("Success", "CONGRATS!", "YOU RECIEVED SOME FREE CASH!", false);
                CashManager.Cash += reward;
                RefreshMenuCash();
                break;
            case "DoubleCash":
                GenericPopup.instance?.ShowPopup("Success", "CONGRATS! YOU EARNED DOUBLE CASH REWARD",
                    "TOTAL CASH: " + (2L * reward).ToString(System.Globalization.CultureInfo.InvariantCulture) + "$", false);
                CashManager.Cash += reward;
                DoubleRewardGranted();
                break;
            case "Revive":
                RevivePlayer();
                break;
        }
        if (rewardType is not null && RewardTypes.Contains(rewardType)) Debug.Log("Video Complete" + rewardType);
        Time.timeScale = 1f;
    }

    // The level controller's revive; asked by name so the reward does not depend on how the revive is built.
    private static void RevivePlayer()
    {
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.SendMessage("RevivePlayer", null, SendMessageOptions.DontRequireReceiver);
    }

    // Paid once: the level-complete screen takes its double-reward button away.
    private static void DoubleRewardGranted()
    {
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.SendMessage("OnDoubleRewardGranted", null, SendMessageOptions.DontRequireReceiver);
    }

    // The main menu refreshes its cash display in "UpdateCash"; when no menu is loaded nothing answers.
    private static void RefreshMenuCash()
    {
        foreach (var root in GameEngine.Current.Objects)
            if (root.IsAlive() && root.transform.parent is null && root.activeInHierarchy)
                root.BroadcastMessage("UpdateCash", null, SendMessageOptions.DontRequireReceiver);
    }
}
