namespace Skyhaul.Backend.Dashboard;

/// <summary>The headline figures of a time range.</summary>
internal sealed record OverviewFigures(
    long Events,
    long SessionsStarted,
    long SessionsEnded,
    long Devices,
    IReadOnlyList<NameCount> ByName);
