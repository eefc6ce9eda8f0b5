namespace Skyhaul.Game.Platform;

/// <summary>The kinds of advert the ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
