using Equagrid.Ads;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Progress;
using Equagrid.Screens;

namespace Equagrid;

/// <summary>The build's settings that the game itself reads.</summary>
public sealed record GameOptions
{
    public string StoreUrl { get; init; } = Common.DEFAULT_STORE_URL;

    public AdSettings Ads { get; init; } = new();

    public Palette Palette { get; init; } = Palette.Classic;

    /// <summary>The moment the game starts at, in UTC, which the daily level's day comes from; the system's clock when null.</summary>
    public DateTime? UtcStart { get; init; }

    /// <summary>A level ID the board opens with, instead of the stored level.</summary>
    public LevelId? OpenLevelId { get; init; }
}

/// <summary>Installs the game on a host: binds the shared routines and registers the scenes.</summary>
public static class GameApp
{
    public const string DefaultScene = SceneNames.Start;

    /// <summary>The game's scenes by name, with the function that builds each; hosts can check a
    /// scene name against it before any host exists.</summary>
    public static readonly IReadOnlyDictionary<string, Action<GameHost>> Scenes = new Dictionary<string, Action<GameHost>>(StringComparer.Ordinal)
    {
        [SceneNames.Start] = TitleScreensSetup.BuildStart,
        [SceneNames.Level] = TitleScreensSetup.BuildLevel,
        [SceneNames.Game] = GameSceneSetup.Build,
    };

    /// <summary>The stores the game keeps beside the progress store, each by its name (prefs.stats for
    /// "stats") with what it holds. A store added beside it is added here: the command line keeps
    /// its settings off these files, and the fuzzer garbles them.</summary>
    public static readonly IReadOnlyList<(string Name, string Holds)> StoresBesideStore =
    [
        (Statistics.StoreName, Statistics.Holds),
        (Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS),
        (BoardSave.StoreName, BoardSave.Holds),
    ];

    /// <summary>Where the level resources' paths begin: "Data/" + <see cref="LevelFile.Of"/>.</summary>
    public const string DataPrefix = "Data/";

    /// <summary>Level resources: built into the executable, or read from a folder.</summary>
    public static IResourceProvider Resources(string? dataDirectory) =>
        dataDirectory is null ? new EmbeddedResources(typeof(GameApp).Assembly) : new DirectoryResources(dataDirectory, DataPrefix);

    /// <summary>The resource path of a shipped level, such as "Data/MEDIUM/lst_0".</summary>
    public static string LevelResource(int degree, int level) => DataPrefix + LevelFile.Of((Degree)degree, level);

    public static void Install(GameHost host, GameOptions options)
    {
        Common.Bind(host, options.StoreUrl, options.Palette);
        Common.StartClock(host, options.UtcStart ?? DateTime.UtcNow);
        if (options.OpenLevelId is { } id)
        {
            GeneratedPlay.Of(host).Choice = new PlayChoice(PlayKind.LevelId, id);
        }

        foreach (var (name, build) in Scenes)
        {
            host.Scenes.Register(name, build);
        }

        CreatePersistentServices(host, options.Ads);
    }

    /// <summary>The services that outlive every scene, made before the first one loads.</summary>
    private static void CreatePersistentServices(GameHost host, AdSettings ads)
    {
        var audio = host.CreateObject("AudioPlay");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioPlay>().clickClip = AudioPlay.SynthesiseClick();
        host.KeepAcrossScenes(audio);
        NoticeLine.Build(host);

        var watch = host.CreateObject("SaveWatch");
        watch.AddComponent<SaveWatch>();
        host.KeepAcrossScenes(watch);

        var stage = AdStage.Build(host);
        Service<KeyboardFocus>(host, "KeyboardFocus").adStage = stage;
        Service<LevelIdKeys>(host, "LevelIdKeys");
        var networkA = new AdNetworkA(host, stage, ads);
        var networkB = new AdNetworkB(stage, ads);
        var banner = Service<AdmobBanner>(host, "AdmobBanner");
        banner.network = networkA;
        banner.bannerUnitId = ads.BannerUnitId;
        var inter = Service<InterAdsDouble>(host, "InterAdsDouble");
        inter.network = networkA;
        inter.adUnitIds = [ads.InterstitialUnitId0, ads.InterstitialUnitId1];
        var rewardedA = Service<AdmobRewardAds>(host, "AdmobRewardAds");
        rewardedA.network = networkA;
        rewardedA.rewardedUnitId = ads.RewardedUnitId;
        var rewardedB = Service<RewardAds>(host, "RewardAds");
        rewardedB.network = networkB;
        rewardedB.configuredGameId = ads.NetworkBGameId;
    }

    private static T Service<T>(GameHost host, string name)
        where T : Component, new()
    {
        var o = host.CreateObject(name);
        host.KeepAcrossScenes(o);
        return o.AddComponent<T>();
    }
}
