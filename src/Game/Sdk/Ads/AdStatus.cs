namespace Skyhaul.Game.Sdk.Ads;

/// <summary>Where an ad unit stands. The names go out as analytics text, so they are spelled as the reports expect.</summary>
public enum AdStatus
{
    Idle = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,
    Failed = 4,
}
