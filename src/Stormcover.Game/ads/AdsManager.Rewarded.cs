using Stormcover.Engine;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.adnetworks;

namespace Stormcover.Game.ads;

/// <summary>The rewarded half of the ad manager: offering and showing rewarded ads, and granting what they pay.</summary>
public sealed partial class AdsManager
{
    /// <summary>The primary network's sample unit for rewarded interstitials; not one the scene sets.</summary>
    public const string RewardedInterstitialUnitId = "sim-primary/rewarded-interstitial-sample";

    /// <summary>The reward of the last rewarded-ad request; a grant always pays what was stored last.</summary>
    public static string? rewardType;

    public static int reward;

    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;

    private readonly Backoff _rewardedRetry = new();

    /// <summary>Shows a rewarded ad for <paramref name="_rewardType"/>; false (with the "no ad" popup) when none is ready.</summary>
    public bool ShowRewardedAd(string _rewardType, int _reward)
    {
        rewardType = _rewardType;
        reward = _reward;
        if (VideoService.IsReady(VideoAdService.RewardedPlacement))
        {
            VideoService.Show(VideoAdService.RewardedPlacement, ShowResultOnMain);
            return true;
        }
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return true;
        }
        RequestAndLoadRewardedAd();
        GenericPopup.instance?.ShowPopup("Fail", "Error", "Sorry No Ad available at the moment", false);
        DebugLine("rewarded Ad not available");
        return false;
    }

    /// <summary>Whether a rewarded ad could be shown now. Requests nothing.</summary>
    public bool IsRewardedAd()
    {
        if (VideoService.IsReady(VideoAdService.RewardedPlacement)) return true;
        if (rewardedAd is not null && rewardedAd.IsLoaded()) return true;
        DebugLine("No RewardedVideo Available");
        return false;
    }

    /// <summary>Shows the primary rewarded ad as it is, loaded or not; the pending reward stays as it was.</summary>
    public void ShowRewardedAd() => rewardedAd?.Show();

    /// <summary>Shows the video service's rewarded placement; a watched video pays the reward stored last.</summary>
    public void OnShowServiceRewarded()
    {
        if (VideoService.IsReady(VideoAdService.RewardedPlacement))
            VideoService.Show(VideoAdService.RewardedPlacement, ShowResultOnMain);
        else DebugLine("Video service rewarded ad failed: the placement is not ready.");
    }

    public void ShowPrimaryRewardedVideo()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Debug.Log("Reward based video ad is not ready yet");
    }

    private void ShowResultOnMain(ShowResult result) => OnMain(() => HandleShowResult(result));

    /// <summary>The video service's show result: a finished video pays the pending reward.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                Constants.RewardedAd(rewardType, reward);
                DebugLine("Video ad was shown successfully.");
                break;
            case ShowResult.Skipped:
                DebugLine("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Failed:
                if (ShowDebugLogs) Debug.LogError("The ad failed to be shown.");
                break;
        }
    }

    public void RequestAndLoadRewardedAd()
    {
        rewardedAd = Primary.CreateRewarded(RewardedVideoID);
        var ad = rewardedAd;
        // One show pays once, even when the network reports the reward twice.
        bool granted = false;
        ad.OnAdLoaded += () => OnMain(() =>
        {
            _rewardedRetry.Succeeded();
            DebugLine("Rewarded_Ad_Loaded");
        });
        ad.OnAdFailedToLoad += _ => OnMain(() =>
        {
            DebugLine("Rewarded_Ad_Load_Failed");
            if (ReferenceEquals(ad, rewardedAd) && !ad.IsLoaded()) _rewardedRetry.Failed(RequestAndLoadRewardedAd);
        });
        ad.OnAdOpening += () => OnMain(() => DebugLine("Rewarded_Ad_Opening"));
        ad.OnAdFailedToShow += _ => OnMain(() =>
        {
            DebugLine("Rewarded_Ad_Show_Fail");
            if (ReferenceEquals(ad, rewardedAd) && !ad.IsLoaded()) _rewardedRetry.Failed(RequestAndLoadRewardedAd);
        });
        ad.OnUserEarnedReward += _ => OnMain(() =>
        {
            if (granted) return;
            granted = true;
            if (rewardedAd is null || !rewardedAd.IsLoaded()) RequestAndLoadRewardedAd();
            Constants.RewardedAd(rewardType, reward);
            DebugLine("Primary network rewarded ad was shown successfully.");
            DebugLine("Rewarded_Ad_Rewards_Event");
        });
        ad.OnAdClosed += () => OnMain(() => DebugLine("Rewarded_Ad_Closed"));
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        Primary.LoadRewardedInterstitial(RewardedInterstitialUnitId, CreateAdRequest(), (ad, error) => OnMain(() =>
        {
            if (error is not null || ad is null) return;
            rewardedInterstitialAd = ad;
            ad.OnAdDidDismissFullScreenContent += () => OnMain(() => rewardedInterstitialAd = null);
            ad.OnAdFailedToPresentFullScreenContent += _ => OnMain(() => rewardedInterstitialAd = null);
            ad.OnAdDidPresentFullScreenContent += () => { };
        }));
    }

    /// <summary>Shows the stored rewarded interstitial; it pays nothing and loads no next one.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(_ => { });
}
