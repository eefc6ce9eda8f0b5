namespace Skyhaul.Game.Platform;

/// <summary>
/// What the ad network tells about one advert: its unit, who filled it, and what one display of it earns
/// (<see cref="Revenue"/>, in US dollars).
/// </summary>
public sealed record AdInfo(string UnitId, AdFormat Format, string NetworkName, string CreativeId, double Revenue);
