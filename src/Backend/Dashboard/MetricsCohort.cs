namespace Skyhaul.Backend.Dashboard;

/// <summary>The players who installed on one day and the shares of them active 1, 7 and 30 days later.</summary>
internal sealed record MetricsCohort(string Cohort, long Size, double? Day1, double? Day7, double? Day30);
