namespace Equagrid.Ads.Networks;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Receives network B's events, all on the main thread.</summary>
public interface IAdsListenerB
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>
/// Ad network B, simulated in-process: one rewarded placement that becomes ready some time after
/// initialisation. A shown placement is not ready again until the network is initialised again;
/// initialising again is a request to become ready. As the real network does, it refuses to
/// initialise on an unsupported platform or without a game identifier, and then never gets ready.
/// </summary>
public sealed class AdNetworkB(AdStage stage, AdSettings settings)
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly List<IAdsListenerB> listeners = [];
    private bool ready;
    private bool loading;

    public bool IsSupported { get; init; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>Test mode marks every video as a test; the game never asks for it.</summary>
    public bool TestMode { get; private set; }

    public int Initializations { get; private set; }

    public void AddListener(IAdsListenerB listener) => listeners.Add(listener);

    public void Initialize(string gameId, bool testMode)
    {
        Initializations++;
        if (!IsSupported || string.IsNullOrWhiteSpace(gameId))
        {
            return;
        }

        IsInitialized = true;
        TestMode = testMode;
        if (ready || loading)
        {
            return;
        }

        loading = true;
        stage.After(settings.LoadDelay, () =>
        {
            loading = false;
            if (settings.LoadFills)
            {
                ready = true;
                Raise(l => l.OnAdsReady(RewardedPlacement));
            }
            else
            {
                Raise(l => l.OnAdsDidError(settings.Mode == AdMode.None ? "No fill." : "Network error."));
            }
        });
    }

    public bool IsReady(string placementId) => placementId == RewardedPlacement && ready;

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Raise(l => l.OnAdsDidError("Placement " + placementId + " is not ready."));
            return;
        }

        ready = false;
        Raise(l => l.OnAdsDidStart(placementId));
        if (settings.Mode == AdMode.FailShow)
        {
            Raise(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        var video = stage.adRewardedB!;
        video.txtAd!.Value = TestMode ? VideoOverlay.NetworkBTitle + " (TEST MODE)" : VideoOverlay.NetworkBTitle;
        video.Play(settings.VideoSeconds, () => Raise(l => l.OnAdsDidFinish(placementId, ShowResult.Finished)), closeDuringPlay: false);
        stage.OnClose(video.btnSkip!, () =>
        {
            video.Stop();
            Raise(l => l.OnAdsDidFinish(placementId, ShowResult.Skipped));
        });
        stage.OnClose(video.btnClose!, video.Stop);
    }

    private void Raise(Action<IAdsListenerB> raise)
    {
        foreach (var listener in listeners)
        {
            raise(listener);
        }
    }
}
