namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The figures of one chart as the page's chart script draws them: <see cref="Kind"/> is "lines", "bars",
/// "stacked" or "ranking" (one horizontal bar per label), <see cref="Format"/> how values read ("count", "ratio",
/// "percent", "seconds").
/// </summary>
internal sealed record ChartPlan(string Kind, IReadOnlyList<string> Labels, IReadOnlyList<ChartSeries> Series, string Format = "count", string? Axis = null);
