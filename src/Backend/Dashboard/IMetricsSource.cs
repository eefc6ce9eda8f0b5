using System.Data.Common;

namespace Skyhaul.Backend.Dashboard;

/// <summary>Where the metrics' facts are read: the rollups, or the events themselves.</summary>
internal interface IMetricsSource
{
    /// <summary>The last day that has events; null when none has.</summary>
    Task<DateOnly?> LastDayAsync(DbConnection connection, CancellationToken ct);

    /// <summary>The session parts of the days from <paramref name="first"/> to <paramref name="last"/>, narrowed by the split.</summary>
    Task<IReadOnlyList<SessionPart>> SessionsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct);

    /// <summary>The players who installed in the days, with their install day.</summary>
    Task<IReadOnlyDictionary<string, DateOnly>> InstallsAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct);

    /// <summary>The events of the days by day, name and status, narrowed by the split.</summary>
    Task<IReadOnlyList<DayCount>> CountsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct);

    /// <summary>The split values seen in the days.</summary>
    Task<MetricsChoices> ChoicesAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct);
}
