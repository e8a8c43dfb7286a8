using Equagrid.Ads;

namespace Equagrid;

/// <summary>The one door through which the game asks for advertisements. Before the ad components
/// exist every format reports nothing loaded.</summary>
public static partial class Common
{
    /// <summary>Requests every interstitial slot that is not loaded; a slot still loading starts afresh.</summary>
    public static void CreateAds()
    {
        var inter = InterAdsDouble.Inst;
        if (inter is null)
        {
            return;
        }

        var total = inter.GetTotalInterAds();
        for (var i = 0; i < total; i++)
        {
            if (!inter.IsThisInterAvailable(i))
            {
                inter.ReRequest(i);
            }
        }
    }

    /// <summary>Shows the first loaded interstitial, or requests the slots when none is loaded.</summary>
    public static void ShowAds()
    {
        var inter = InterAdsDouble.Inst;
        if (inter is null)
        {
            return;
        }

        var total = inter.GetTotalInterAds();
        for (var i = 0; i < total; i++)
        {
            if (inter.IsThisInterAvailable(i))
            {
                inter.ShowInterstitialAd(i);
                return;
            }
        }

        CreateAds();
    }

    /// <summary>Reloads whichever rewarded network is not ready.</summary>
    public static void CheckRewards()
    {
        if (AdmobRewardAds.Inst is { } a && !a.IsRewardAdAvailable())
        {
            a.CreateAndLoad();
        }

        if (RewardAds.Inst is { } b && !b.IsRewardAvailable())
        {
            b.ReInit();
        }
    }

    /// <summary>Plays a rewarded video from a ready network, choosing at random when both are.</summary>
    public static void CallReward()
    {
        var a = AdmobRewardAds.Inst;
        var b = RewardAds.Inst;
        var bReady = b?.IsRewardAvailable() == true;
        var aReady = a?.IsRewardAdAvailable() == true;
        if (bReady && aReady)
        {
            if (RndInt(0, 2) == 1)
            {
                a!.WatchRewardAd();
            }
            else
            {
                b!.WatchReward();
            }
        }
        else if (!aReady && b?.IsRewardAvailable() == true)
        {
            b.WatchReward();
        }
        else if (aReady)
        {
            a!.WatchRewardAd();
        }
        else
        {
            Host.Log.Info("No RewardAds available.");
            ShowNotice(NOTICE_NO_VIDEO);
        }
    }

    public static void ShowBanner() => AdmobBanner.Inst?.ShowBanner();

    public static void HideBanner() => AdmobBanner.Inst?.HideBanner();
}
