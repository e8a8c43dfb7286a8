/*
 * Connects the game to ad networks A and B through singleton components that outlive scene loads.
 * The network objects must be assigned before Start runs, because Start is where the banner and
 * both rewarded videos begin to initialise or load. Interstitials wait instead for
 * Common.CreateAds to request them slot by slot. Common polls readiness and calls the show
 * methods; the networks answer later through events, which are logged, forwarded, or turned into
 * Common.RewardSuccess or Common.RewardFail.
 */
using System.Globalization;
using Equagrid.Ads.Networks;
using Equagrid.Engine;

namespace Equagrid.Ads;

/// <summary>An ad component: one instance for the whole run, whatever scene is loaded.</summary>
public abstract class AdService<T> : Singleton<T>
    where T : AdService<T>
{
    /// <summary>
    /// The instances hold the requested ads and their event subscriptions, which would be lost if a
    /// scene load removed them.
    /// </summary>
    protected override bool SurvivesSceneLoads => true;
}

/// <summary>Starts network A and owns the game's one banner, created hidden at the bottom of the screen.</summary>
public sealed class AdmobBanner : AdService<AdmobBanner>
{
    public AdNetworkA? network;
    public string bannerUnitId = "";
    public BannerViewA? banner;

    /// <summary>
    /// With no network assigned, no banner is created, and ShowBanner and HideBanner then do
    /// nothing.
    /// </summary>
    protected override void Start() => network?.Initialize(HandleInitComplete);

    public void ShowBanner() => banner?.Show();

    public void HideBanner() => banner?.Hide();

    /// <summary>
    /// Creation is handed to the main thread, so it does not matter which thread reports the end of
    /// initialisation. The status is not examined.
    /// </summary>
    private void HandleInitComplete(InitializationStatus status) => network?.RunOnMainThread(CreateHiddenBanner);

    private void CreateHiddenBanner()
    {
        // The request must come first: it fills the banner field that HideBanner acts on. The
        // strip then stays hidden until ShowBanner is called.
        RequestBanner();
        HideBanner();
    }

    private void RequestBanner()
    {
        // A banner from an earlier request is destroyed before its reference is overwritten.
        banner?.Destroy();
        banner = network!.CreateBanner(bannerUnitId);
        banner.OnAdLoaded += HandleOnAdLoaded;
        banner.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        banner.OnAdOpening += HandleOnAdOpened;
        banner.OnAdClosed += HandleOnAdClosed;
        banner.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        // Loading starts after the handlers are attached, so an outcome reported during the call
        // itself still reaches them.
        banner.LoadAd(AdRequest.Empty());
    }

    public void HandleOnAdLoaded() => Host.Log.Info("HandleAdLoaded event received");

    /// <summary>
    /// A failed load is only logged; nothing here asks for another.
    /// </summary>
    public void HandleOnAdFailedToLoad(string message) => Host.Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened() => Host.Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed() => Host.Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => Host.Log.Info("HandleAdLeavingApplication event received");
}

/// <summary>Two interstitial slots of network A, each with its own unit, so one may be ready when the other is not.</summary>
public sealed class InterAdsDouble : AdService<InterAdsDouble>
{
    public AdNetworkA? network;
    public InterstitialAdA?[] interstitials = new InterstitialAdA?[2];
    /// <summary>
    /// Runs parallel to interstitials: the unit at index i fills slot i, so both arrays need an
    /// entry for every slot.
    /// </summary>
    public string[] adUnitIds = ["", ""];

    public event Action? OnAdLoadedEvent;

    public event Action? OnAdFailedToLoadEvent;

    public event Action? OnAdOpeningEvent;

    public event Action? OnAdClosedEvent;

    public event Action? OnAdLeavingApplicationEvent;

    /// <summary>
    /// Counts slots, not loaded ads: it gives 2 even before the first request.
    /// </summary>
    public int GetTotalInterAds() => interstitials.Length;

    /// <summary>
    /// A slot not yet requested is null and counts as unavailable; an index outside the array
    /// throws.
    /// </summary>
    public bool IsThisInterAvailable(int index) => interstitials[index]?.IsLoaded() == true;

    public void ShowInterstitialAd(int index)
    {
        var ad = interstitials[index];
        if (ad is not null && ad.IsLoaded())
        {
            ad.Show();
            ad.Destroy();
        }
        else
        {
            Host.Log.Info("Interstitial ad is not ready yet");
        }
    }

    public void ReRequest(int index) => RequestInterstitial(index);

    private void RequestInterstitial(int index)
    {
        // The slot's previous ad is released first, even if it is still loading, so a request
        // always starts afresh.
        interstitials[index]?.Destroy();
        var ad = network!.CreateInterstitial(adUnitIds[index]);
        interstitials[index] = ad;
        // The forwarded events carry no slot index, so a subscriber cannot tell which of the slots
        // raised them; the failure message is dropped as well.
        ad.OnAdLoaded += () => OnAdLoadedEvent?.Invoke();
        ad.OnAdFailedToLoad += _ => OnAdFailedToLoadEvent?.Invoke();
        ad.OnAdOpening += () => OnAdOpeningEvent?.Invoke();
        ad.OnAdClosed += () => OnAdClosedEvent?.Invoke();
        ad.OnAdLeavingApplication += () => OnAdLeavingApplicationEvent?.Invoke();
        ad.LoadAd(CreateAdRequest());
    }

    private static AdRequest CreateAdRequest() => AdRequest.Empty();
}

/// <summary>The rewarded video of network A; it reports a watched video to the coin account.</summary>
public sealed class AdmobRewardAds : AdService<AdmobRewardAds>
{
    public AdNetworkA? network;
    public string rewardedUnitId = "";
    public RewardedAdA? rewardedAd;

    protected override void Start() => CreateAndLoad();

    public void CreateAndLoad()
    {
        // Needs the network to be set. The new ad takes over the field at once, so availability is
        // judged by it from here on, not by its predecessor.
        var ad = network!.CreateRewarded(rewardedUnitId);
        rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(AdRequest.Empty());
    }

    public void WatchRewardAd()
    {
        if (rewardedAd?.IsLoaded() == true)
        {
            rewardedAd.Show();
        }
    }

    public bool IsRewardAdAvailable() => rewardedAd?.IsLoaded() == true;

    public void HandleRewardedAdLoaded() => Host.Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message) => Host.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening() => Host.Log.Info("HandleRewardedAdOpening event received");

    /// <summary>
    /// The player asked for this video, so a failed show brings a notice as well as the failed
    /// reward.
    /// </summary>
    public void HandleRewardedAdFailedToShow(string message)
    {
        Host.Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        Common.ShowNotice(Common.NOTICE_NO_VIDEO);
        Common.RewardFail();
    }

    /// <summary>
    /// Amount and type are only logged; RewardSuccess takes neither, so the network's figures do
    /// not decide what is credited.
    /// </summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        Host.Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Common.RewardSuccess();
    }

    public void HandleRewardedAdClosed() => Host.Log.Info("HandleRewardedAdClosed event received");
}

/// <summary>The rewarded video of network B, and network B's listener.</summary>
public sealed class RewardAds : AdService<RewardAds>, IAdsListenerB
{
    public AdNetworkB? network;
    public string configuredGameId = "";
    public bool testMode;
    public string placementId = AdNetworkB.RewardedPlacement;
    public string gameId = "";

    protected override void Start()
    {
        // Copied once at Start and used by every later ReInit, so changing configuredGameId
        // afterwards has no effect.
        gameId = configuredGameId;
        InitializeAds();
    }

    private void InitializeAds()
    {
        if (string.IsNullOrEmpty(gameId))
        {
            Host.Log.Error("Network B's rewarded ads cannot be initialised: the game identifier is null or empty.");
            return;
        }

        // A missing network is treated like an unsupported platform.
        if (network is null || !network.IsSupported)
        {
            Host.Log.Warning("Network B's rewarded ads cannot be initialised: the platform is not supported.");
            return;
        }

        if (network.IsInitialized)
        {
            Host.Log.Info("Network B's rewarded ads are initialised already.");
            return;
        }

        Host.Log.Info("Initialising network B's rewarded ads for game " + gameId + ", test mode " + (testMode ? "enabled" : "disabled") + ".");
        // Listening begins before initialisation, so a callback raised during Initialize is not
        // missed.
        network.AddListener(this);
        network.Initialize(gameId, testMode);
    }

    /// <summary>
    /// Also serves as the reload: Common.CheckRewards calls it whenever the placement is not ready.
    /// </summary>
    public void ReInit() => network?.Initialize(gameId, testMode);

    public bool IsRewardAvailable() => network?.IsReady(placementId) == true;

    /// <summary>
    /// When the placement is not ready, nothing plays and no reward result is reported; the call
    /// only starts a reload for a later attempt.
    /// </summary>
    public void WatchReward()
    {
        if (network?.IsReady(placementId) == true)
        {
            network.Show(placementId);
            return;
        }

        Host.Log.Info("Network B's rewarded ads are not ready.");
        ReInit();
    }

    /// <summary>
    /// The parameter hides the field of the same name, so this.placementId is the placement this
    /// component plays.
    /// </summary>
    public void OnAdsReady(string placementId) =>
        Host.Log.Info(placementId == this.placementId ? "Network B's rewarded ads are ready." : "Network B's rewarded ads are not ready.");

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        // A failure and a skip both end without a reward and reload at once, but only the failure
        // shows the no-video notice. A finished video pays out and leaves reloading to
        // Common.CheckRewards.
        switch (result)
        {
            case ShowResult.Failed:
                Common.ShowNotice(Common.NOTICE_NO_VIDEO);
                Common.RewardFail();
                ReInit();
                break;
            case ShowResult.Skipped:
                Common.RewardFail();
                ReInit();
                break;
            case ShowResult.Finished:
                Common.RewardSuccess();
                break;
            default:
                break;
        }
    }
}
