namespace Skyhaul.Game.Platform;

/// <summary>Where the ad network puts a banner on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
