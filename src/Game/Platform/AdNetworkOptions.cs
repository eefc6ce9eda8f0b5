namespace Skyhaul.Game.Platform;

/// <summary>
/// How the stand-in ad network behaves: how often it fills, how long it takes, how long adverts run. Made from the
/// game's settings, which hold each default and range (a value outside its range is refused at start).
/// </summary>
public sealed record AdNetworkOptions
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; }

    /// <summary>Seconds (unscaled) a load takes to answer; each load varies it by up to a fifth.</summary>
    public double LoadLatencySeconds { get; init; }

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; }

    public double InterstitialSeconds { get; init; }

    public double RewardedSeconds { get; init; }

    /// <summary>Seconds (unscaled) the network takes to initialise.</summary>
    public double InitSeconds { get; init; } = 0.3;

    /// <summary>No viewer (headless, or the bot plays): full-screen adverts play out and close by themselves.</summary>
    public bool Headless { get; init; }

    public static AdNetworkOptions From(GameSettings settings) => new()
    {
        FillRate = settings.AdFillRate,
        LoadLatencySeconds = settings.AdLoadLatencySeconds,
        DisplayFailureRate = settings.AdDisplayFailureRate,
        InterstitialSeconds = settings.InterstitialSeconds,
        RewardedSeconds = settings.RewardedSeconds,
        Headless = settings.Headless || settings.Autoplay,
    };
}
