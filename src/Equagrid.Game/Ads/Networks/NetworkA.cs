using Equagrid.Engine;

namespace Equagrid.Ads.Networks;

/// <summary>An ad request; the game always sends an empty one.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty() => new();
}

/// <summary>What network A reports when its initialisation completes.</summary>
public sealed record InitializationStatus(bool Ready);

/// <summary>A reward that network A grants; the game only logs it.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>
/// Ad network A, simulated in-process: banner, interstitial and rewarded formats made from ad-unit
/// identifiers. Loads take the configured time on the game's clock and then fill or fail as the mode
/// says; a shown ad reports not loaded from then on. Initialisation completes on a worker thread, as a
/// real network's does; every ad event is raised on the main thread.
/// </summary>
public sealed class AdNetworkA(GameHost host, AdStage stage, AdSettings settings)
{
    internal GameHost Host { get; } = host;

    internal AdStage Stage { get; } = stage;

    internal AdSettings Settings { get; } = settings;

    public int Initializations { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Initializations++;
        var worker = new Thread(() => onComplete(new InitializationStatus(true))) { IsBackground = true, Name = "ad network A" };
        worker.Start();
        worker.Join();
    }

    /// <summary>The main-thread executor: runs the action during the next frame.</summary>
    public void RunOnMainThread(Action action) => Host.Post(action);

    /// <summary>A smart banner across the bottom of the screen, the one banner this network draws.</summary>
    public BannerViewA CreateBanner(string adUnitId) => new(this, adUnitId);

    public InterstitialAdA CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public RewardedAdA CreateRewarded(string adUnitId) => new(this, adUnitId);
}

/// <summary>What every format of network A shares: its unit, the load and its outcome.</summary>
public abstract class AdA(AdNetworkA network, string adUnitId)
{
    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Failed,
        Shown,
    }

    private State state;
    private int loadGeneration;

    public string AdUnitId { get; } = adUnitId;

    protected AdNetworkA Network { get; } = network;

    public bool Destroyed { get; private set; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public bool IsLoaded() => !Destroyed && state == State.Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Destroyed)
        {
            return;
        }

        state = State.Loading;
        var generation = ++loadGeneration;
        Network.Stage.After(Network.Settings.LoadDelay, () =>
        {
            if (Destroyed || generation != loadGeneration)
            {
                return;
            }

            if (Network.Settings.LoadFills)
            {
                state = State.Loaded;
                OnAdLoaded?.Invoke();
            }
            else
            {
                state = State.Failed;
                OnAdFailedToLoad?.Invoke(Network.Settings.Mode == AdMode.None ? "No fill." : "Network error.");
            }
        });
    }

    /// <summary>Releases the ad; an ad already on screen stays there until the player closes it.</summary>
    public void Destroy() => Destroyed = true;

    /// <summary>Takes the loaded ad for a show; false when there is none.</summary>
    protected bool TakeForShow()
    {
        if (!IsLoaded())
        {
            return false;
        }

        state = State.Shown;
        return true;
    }

    protected void RaiseOpening() => OnAdOpening?.Invoke();

    protected void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>A banner strip across the bottom of the screen, drawn while it is shown and loaded.</summary>
public sealed class BannerViewA : AdA
{
    private bool visible;
    private bool filled;

    internal BannerViewA(AdNetworkA network, string adUnitId)
        : base(network, adUnitId)
    {
        OnAdLoaded += () =>
        {
            filled = true;
            Refresh();
        };
        network.Stage.bannerPressed = () => OnAdLeavingApplication?.Invoke();
    }

    public event Action? OnAdLeavingApplication;

    public bool Visible => visible;

    public void Show()
    {
        visible = true;
        Refresh();
    }

    public void Hide()
    {
        visible = false;
        Refresh();
    }

    public new void Destroy()
    {
        base.Destroy();
        visible = false;
        Refresh();
    }

    private void Refresh() => Network.Stage.adBanner?.SetActive(visible && filled && !Destroyed);
}

/// <summary>A full-screen interstitial that the player closes after a short countdown.</summary>
public sealed class InterstitialAdA : AdA
{
    internal InterstitialAdA(AdNetworkA network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public event Action? OnAdLeavingApplication;

    public void Show()
    {
        if (!TakeForShow() || Network.Settings.Mode == AdMode.FailShow)
        {
            return;
        }

        var stage = Network.Stage;
        stage.interstitialPressed = () => OnAdLeavingApplication?.Invoke();
        stage.adInterstitial!.SetActive(true);
        stage.interstitialClose!.GameObject.SetActive(false);
        RaiseOpening();
        var wait = (int)Math.Ceiling(Network.Settings.InterstitialCloseSeconds);
        for (var s = 0; s <= wait; s++)
        {
            var left = wait - s;
            stage.After(s, () =>
            {
                stage.interstitialCountdown!.Value = left > 0 ? "CLOSE IN " + left : "";
                stage.interstitialClose.GameObject.SetActive(left == 0);
            });
        }

        stage.OnClose(stage.interstitialClose, () =>
        {
            stage.adInterstitial.SetActive(false);
            RaiseClosed();
        });
    }
}

/// <summary>A rewarded video: the reward is granted when it plays to its end; closing it earlier grants nothing.</summary>
public sealed class RewardedAdA : AdA
{
    internal RewardedAdA(AdNetworkA network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public event Action<string>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (!TakeForShow())
        {
            return;
        }

        if (Network.Settings.Mode == AdMode.FailShow)
        {
            OnAdFailedToShow?.Invoke("The video could not be shown.");
            return;
        }

        var video = Network.Stage.adRewardedA!;
        RaiseOpening();
        video.Play(Network.Settings.VideoSeconds, () => OnUserEarnedReward?.Invoke(new Reward("coins", 10)), closeDuringPlay: true);
        Network.Stage.OnClose(video.btnClose!, () =>
        {
            video.Stop();
            RaiseClosed();
        });
    }
}
