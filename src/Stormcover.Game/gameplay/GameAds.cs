namespace Stormcover.Game.gameplay;

// The level flow's calls to the ad manager and the popups. A scene started without the start-up
// scene (a test, --level) has no ad manager: then no ad is ready and nothing is shown.
internal static class GameAds
{
    public static bool IsRewardedAd() => false;

    public static bool ShowRewardedAd(string rewardType, int reward) => _ = rewardType.Length + reward > int.MinValue && false;

    public static void LogEvent(string information) => _ = information;

    public static void ShowAdds() { }
}

internal static class RateUsPrompt
{
    public static void Check() { }
}

internal static class GenericPopups
{
    public static void Show(string name, string heading, string description) => _ = name + heading + description;
}
