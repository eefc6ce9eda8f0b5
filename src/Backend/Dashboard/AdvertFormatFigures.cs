namespace Skyhaul.Backend.Dashboard;

/// <summary>The life cycle of one advert format: loads, show requests by the unit's status, closes.</summary>
internal sealed record AdvertFormatFigures(
    string Format,
    string UnitType,
    long Loads,
    long FailedLoads,
    long ShowsReady,
    long ShowsIdle,
    long ShowsOther,
    long Closes)
{
    public long ShowRequests => ShowsReady + ShowsIdle + ShowsOther;

    /// <summary>The share of show requests that found an advert ready, 0 to 1; null without requests.</summary>
    public double? ReadyShare => ShowRequests == 0 ? null : (double)ShowsReady / ShowRequests;
}
