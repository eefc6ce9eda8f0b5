namespace Skyhaul.Backend.Dashboard;

/// <summary>The publisher's metrics over a span of UTC days, with the split they were narrowed by.</summary>
internal sealed record MetricsFigures(
    string FirstDay,
    string LastDay,
    MetricsSplits Filters,
    MetricsChoices Choices,
    IReadOnlyList<MetricsDay> Days,
    IReadOnlyList<MetricsCohort> Retention);
