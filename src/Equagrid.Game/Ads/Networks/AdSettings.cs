namespace Equagrid.Ads.Networks;

/// <summary>How the simulated ad networks behave for a run.</summary>
public enum AdMode
{
    /// <summary>Every load fills after the load time.</summary>
    Fill,

    /// <summary>No load ever fills.</summary>
    None,

    /// <summary>Every load fails at once with a network error.</summary>
    FailLoad,

    /// <summary>Loads fill, but every show fails.</summary>
    FailShow,

    /// <summary>Loads fill after ten times the load time.</summary>
    Slow,
}

/// <summary>The ad settings of the build: identifiers, and how the simulated networks behave.</summary>
public sealed record AdSettings
{
    public AdMode Mode { get; init; } = AdMode.Fill;

    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Seconds a rewarded video plays.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseSeconds { get; init; } = 2.0;

    public string BannerUnitId { get; init; } = "equagrid-a-banner-0001";

    public string InterstitialUnitId0 { get; init; } = "equagrid-a-interstitial-0001";

    public string InterstitialUnitId1 { get; init; } = "equagrid-a-interstitial-0002";

    public string RewardedUnitId { get; init; } = "equagrid-a-rewarded-0001";

    public string NetworkBGameId { get; init; } = "equagrid-b-4010203";

    public static bool TryParseMode(string text, out AdMode mode)
    {
        mode = text switch
        {
            "fill" => AdMode.Fill,
            "none" => AdMode.None,
            "fail-load" => AdMode.FailLoad,
            "fail-show" => AdMode.FailShow,
            "slow" => AdMode.Slow,
            _ => (AdMode)(-1),
        };
        return Enum.IsDefined(mode);
    }

    /// <summary>The seconds a load takes in this mode.</summary>
    public double LoadDelay => Mode switch
    {
        AdMode.Slow => LoadSeconds * 10,
        AdMode.FailLoad => Math.Min(LoadSeconds, 0.2),
        _ => LoadSeconds,
    };

    public bool LoadFills => Mode is AdMode.Fill or AdMode.FailShow or AdMode.Slow;
}
