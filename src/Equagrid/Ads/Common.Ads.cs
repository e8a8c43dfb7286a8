namespace Equagrid;

/// <summary>The one door through which the game asks for advertisements. No ad network is
/// installed yet, so every format reports nothing loaded.</summary>
public static partial class Common
{
    /// <summary>Requests every interstitial slot that is not loaded.</summary>
    public static void CreateAds()
    {
    }

    /// <summary>Shows the first loaded interstitial, or requests the slots when none is loaded.</summary>
    public static void ShowAds() => CreateAds();

    /// <summary>Reloads whichever rewarded network is not ready.</summary>
    public static void CheckRewards()
    {
    }

    /// <summary>Plays a rewarded video from a ready network.</summary>
    public static void CallReward() => Host.Log.Info("No RewardAds available.");

    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }
}
