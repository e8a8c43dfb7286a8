using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Ads.Networks;

/// <summary>
/// Where the simulated networks draw and keep time: a persistent layer above every dialog with the
/// banner strip, the interstitial and the two video overlays, and a timer list that runs the
/// networks' events on the main thread, between frames, on the game's clock. The overlays span the
/// screen, whatever its shape, as it changes.
/// </summary>
public sealed class AdStage : Component, IUpdateHandler, IScreenHandler
{
    /// <summary>Above the dialogs and notices of every scene.</summary>
    public const int Order = 200;

    private readonly List<(double At, Action Action)> timers = [];
    private readonly Dictionary<Button, Action?> closers = [];

    public GameObject? adBanner;
    public GameObject? adInterstitial;
    public VideoOverlay? adRewardedA;
    public VideoOverlay? adRewardedB;
    public Text? interstitialCountdown;
    public Button? interstitialClose;
    public Text? bannerText;
    public SceneKit? kit;

    /// <summary>What a press on the advertisement itself does: it would take the player to the advertiser.</summary>
    public Action? bannerPressed;
    public Action? interstitialPressed;

    /// <summary>The overlay that covers the game now: the interstitial or a video; null for none.</summary>
    public GameObject? Covering()
    {
        if (adInterstitial is { ActiveInHierarchy: true })
        {
            return adInterstitial;
        }

        return adRewardedA is { GameObject.ActiveInHierarchy: true } ? adRewardedA.GameObject
            : adRewardedB is { GameObject.ActiveInHierarchy: true } ? adRewardedB.GameObject
            : null;
    }

    public void After(double seconds, Action action) => timers.Add((Host.Time + seconds, action));

    /// <summary>Binds an overlay's button to the ad on screen now, and to no earlier one; it acts once.</summary>
    public void OnClose(Button button, Action close)
    {
        if (!closers.ContainsKey(button))
        {
            button.AddListener(() =>
            {
                var action = closers[button];
                closers[button] = null;
                action?.Invoke();
            });
        }

        closers[button] = close;
    }

    void IUpdateHandler.Update()
    {
        if (timers.Count == 0)
        {
            return;
        }

        var now = Host.Time + 1e-6;
        for (var i = 0; i < timers.Count; i++)
        {
            if (timers[i].At <= now)
            {
                var action = timers[i].Action;
                timers.RemoveAt(i--);
                action();
            }
        }
    }

    /// <summary>The earliest timer; none waiting, no frame is needed for them.</summary>
    double IUpdateHandler.UpdateDue(double now)
    {
        var due = double.PositiveInfinity;
        foreach (var (at, _) in timers)
        {
            due = Math.Min(due, at);
        }

        return due;
    }

    public static AdStage Build(GameHost host)
    {
        var kit = new SceneKit(host);
        var root = kit.Root("AdStage");
        host.KeepAcrossScenes(root);
        var stage = root.AddComponent<AdStage>();
        float w = kit.Canvas.Width, h = kit.Canvas.Height;

        var bannerHeight = BannerHeight(kit);
        stage.adBanner = Overlay(kit, root, "adBanner", Anchor.Bottom, -bannerHeight / 2, w, bannerHeight, new Color32(236, 240, 250, 255), Order, fillsHeight: false);
        stage.adBanner.AddComponent<Button>().AddListener(() => stage.bannerPressed?.Invoke());
        stage.bannerText = kit.Label("txtAd", stage.adBanner, Anchor.Bottom, 0, -bannerHeight / 2, w * BannerTextShare, bannerHeight * 0.8f, Math.Min(44, bannerHeight * 0.4f), SceneKit.Ink, Order + 1);
        stage.bannerText.Value = "SAMPLE ADVERTISEMENT - NETWORK A BANNER";
        stage.kit = kit;

        stage.adInterstitial = Overlay(kit, root, "adInterstitial", Anchor.Centre, 0, w, h, new Color32(60, 30, 90, 255), FullScreenOrder);
        stage.adInterstitial.AddComponent<Button>().AddListener(() => stage.interstitialPressed?.Invoke());
        kit.Label("txtAd", stage.adInterstitial, Anchor.Centre, 0, -192, 970, 300, 80, Color32.White, FullScreenOrder + 1, wrap: true).Value = "SAMPLE ADVERTISEMENT - NETWORK A INTERSTITIAL";
        stage.interstitialCountdown = kit.Label("txtCountdown", stage.adInterstitial, Anchor.Centre, 0, 192, 860, 100, 56, SceneKit.Accent, FullScreenOrder + 1);
        stage.interstitialClose = CloseButton(kit, stage.adInterstitial);

        stage.adRewardedA = VideoOverlay.Build(kit, root, "adRewardedA", "SAMPLE VIDEO - NETWORK A", new Color32(20, 70, 90, 255), skippable: false);
        stage.adRewardedB = VideoOverlay.Build(kit, root, "adRewardedB", VideoOverlay.NetworkBTitle, new Color32(90, 50, 20, 255), skippable: true);
        return stage;
    }

    /// <summary>A smart banner on a phone is 50 density-independent pixels high, whatever the screen's
    /// size: this many canvas units.</summary>
    public static float BannerHeight(SceneKit kit) => 50 * kit.Host.Screen.Dpi / 160 / kit.Canvas.Scale;

    /// <summary>Full-screen advertisements draw above the banner, texts and all, until they close.</summary>
    public const int FullScreenOrder = Order + 10;

    /// <summary>The share of the banner's width that its text may take.</summary>
    private const float BannerTextShare = 0.9f;

    void IScreenHandler.OnScreenChanged()
    {
        if (bannerText is not null && kit is not null)
        {
            bannerText.BoxWidth = kit.Canvas.Width * BannerTextShare;
        }
    }

    /// <summary>A hidden overlay as wide as the screen, and as high when <paramref name="fillsHeight"/>.</summary>
    internal static GameObject Overlay(SceneKit kit, GameObject root, string name, Anchor anchor, float y, float w, float h, Color32 color, int order, bool fillsHeight = true)
    {
        var overlay = kit.Placed(name, root, anchor, 0, y);
        overlay.Kind = "ad";
        kit.AddImage(overlay, w, h, color, order, ImageShape.Rectangle);
        kit.Fill(overlay, fillsHeight);
        overlay.SetActive(false);
        return overlay;
    }

    internal static Button CloseButton(SceneKit kit, GameObject overlay) =>
        kit.Button("btnClose", overlay, Anchor.TopRight, -160, 110, 240, 110, "CLOSE", FullScreenOrder);
}

/// <summary>A full-screen video with a progress bar, a close button and, for network B, a skip button.</summary>
public sealed class VideoOverlay : Component, IUpdateHandler
{
    public const string NetworkBTitle = "SAMPLE VIDEO - NETWORK B";

    private double startedAt;
    private double seconds;
    private Action? onEnd;
    private bool playing;

    public Image? progress;
    public Text? txtAd;
    public Text? txtRemaining;
    public Button? btnClose;
    public Button? btnSkip;
    public float trackWidth;

    public bool Playing => playing;

    public void Play(double videoSeconds, Action ended, bool closeDuringPlay)
    {
        startedAt = Host.Time;
        seconds = videoSeconds;
        onEnd = ended;
        playing = true;
        GameObject.SetActive(true);
        btnClose?.GameObject.SetActive(closeDuringPlay);
        btnSkip?.GameObject.SetActive(true);
        UpdateBar(0);
    }

    public void Stop()
    {
        playing = false;
        GameObject.SetActive(false);
    }

    void IUpdateHandler.Update()
    {
        if (!playing)
        {
            return;
        }

        var done = Math.Clamp((Host.Time - startedAt) / seconds, 0, 1);
        UpdateBar((float)done);
        if (done >= 1)
        {
            playing = false;
            btnSkip?.GameObject.SetActive(false);
            btnClose?.GameObject.SetActive(true);
            onEnd?.Invoke();
        }
    }

    /// <summary>The bar grows every frame while the video plays.</summary>
    double IUpdateHandler.UpdateDue(double now) => playing ? now : double.PositiveInfinity;

    private void UpdateBar(float done)
    {
        if (progress is null)
        {
            return;
        }

        progress.PixelWidth = Math.Max(1, trackWidth * done);
        progress.GameObject.LocalPosition = new System.Numerics.Vector2(-(trackWidth - progress.PixelWidth) / 2 / GameHost.PixelsPerUnit, 0);
        if (txtRemaining is not null)
        {
            var left = (int)Math.Ceiling(seconds * (1 - done));
            txtRemaining.Value = left > 0 ? "REWARD IN " + left + " S" : "REWARD EARNED";
        }
    }

    internal static VideoOverlay Build(SceneKit kit, GameObject root, string name, string title, Color32 color, bool skippable)
    {
        const int order = AdStage.FullScreenOrder;
        var overlay = AdStage.Overlay(kit, root, name, Anchor.Centre, 0, kit.Canvas.Width, kit.Canvas.Height, color, order);
        var video = overlay.AddComponent<VideoOverlay>();
        video.txtAd = kit.Label("txtAd", overlay, Anchor.Centre, 0, -288, 970, 200, 64, Color32.White, order + 1, wrap: true);
        video.txtAd.Value = title;
        video.trackWidth = 860;
        var track = kit.Placed("track", overlay, Anchor.Centre, 0, 96);
        kit.AddImage(track, video.trackWidth, 40, new Color32(255, 255, 255, 70), order + 1, ImageShape.Rounded, 20).RaycastTarget = false;
        var bar = kit.Host.CreateObject("progress", track);
        video.progress = kit.AddImage(bar, 1, 40, SceneKit.Accent, order + 2, ImageShape.Rounded, 20);
        video.progress.RaycastTarget = false;
        video.txtRemaining = kit.Label("txtRemaining", overlay, Anchor.Centre, 0, 230, 860, 90, 50, Color32.White, order + 1);
        video.btnClose = AdStage.CloseButton(kit, overlay);
        if (skippable)
        {
            video.btnSkip = kit.Button("btnSkip", overlay, Anchor.Centre, 0, 576, 360, 120, "SKIP", order);
        }

        return video;
    }
}
