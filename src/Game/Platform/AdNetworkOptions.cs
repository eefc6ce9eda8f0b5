namespace Skyhaul.Game.Platform;

/// <summary>How the stand-in ad network behaves: how often it fills, how long it takes, how long adverts run.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds (unscaled) a load takes to answer; each load varies it by up to a fifth.</summary>
    public double LoadLatencySeconds { get; init; } = 1.0;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; } = 0.05;

    public double InterstitialSeconds { get; init; } = 3.0;

    public double RewardedSeconds { get; init; } = 5.0;

    /// <summary>Seconds (unscaled) the network takes to initialise.</summary>
    public double InitSeconds { get; init; } = 0.3;

    /// <summary>No viewer (headless, or the bot plays): full-screen adverts play out and close by themselves.</summary>
    public bool Headless { get; init; }

    public static AdNetworkOptions From(GameSettings settings) => new()
    {
        FillRate = Math.Clamp(Finite(settings.AdFillRate, 0.9), 0, 1),
        LoadLatencySeconds = Math.Max(0, Finite(settings.AdLoadLatencySeconds, 1)),
        DisplayFailureRate = Math.Clamp(Finite(settings.AdDisplayFailureRate, 0.05), 0, 1),
        InterstitialSeconds = Math.Max(0, Finite(settings.InterstitialSeconds, 3)),
        RewardedSeconds = Math.Max(0, Finite(settings.RewardedSeconds, 5)),
        Headless = settings.Headless || settings.Autoplay,
    };

    private static double Finite(double value, double fallback) => double.IsFinite(value) ? value : fallback;
}
