namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// What the metrics are worked out from, for a span of days and a split: the parts of sessions by day, the install
/// days of the players who installed in the span, and the events by day, name and status.
/// </summary>
internal sealed record MetricsFacts(
    IReadOnlyList<SessionPart> Sessions,
    IReadOnlyDictionary<string, DateOnly> Installs,
    IReadOnlyList<DayCount> Counts);
