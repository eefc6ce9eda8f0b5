using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>Counts the adverts that went on screen and the rewards granted into the run's figures, printed at exit.</summary>
public static class AdFigures
{
    public const string InterstitialsShown = "adsShownInter";
    public const string RewardedShown = "adsShownRv";
    public const string RewardsGranted = "rewardsGranted";
    public const string RewardsTripled = "rewardsTripled";
    public const string RewardsRevived = "rewardsRevived";
    public const string RewardsOffline = "rewardsOffline";

    /// <summary>Counts every full-screen advert the network puts on screen from now on in this run.</summary>
    public static void Watch()
    {
        AdNetwork.InterstitialCallbacks.Displayed += static (_, _) => Add(InterstitialsShown);
        AdNetwork.RewardedCallbacks.Displayed += static (_, _) => Add(RewardedShown);
    }

    /// <summary>One reward granted, of the kind <paramref name="kind"/> names.</summary>
    public static void CountReward(string kind)
    {
        Add(RewardsGranted);
        Add(kind);
    }

    private static void Add(string key)
    {
        Dictionary<string, long> stats = SkyhaulGame.RunStats;
        stats[key] = stats.GetValueOrDefault(key) + 1;
    }
}
