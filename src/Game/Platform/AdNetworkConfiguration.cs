namespace Skyhaul.Game.Platform;

/// <summary>
/// What the ad network hands its initialised callback; <see cref="TestMode"/> is set when test devices were named,
/// so every advert is marked as a test advert.
/// </summary>
public sealed record AdNetworkConfiguration(bool TestMode, string CountryCode, IReadOnlyList<string> TestDeviceIds);
