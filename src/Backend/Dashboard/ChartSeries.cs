namespace Skyhaul.Backend.Dashboard;

/// <summary>One named series of a chart, a value per label (null where there is none).</summary>
internal sealed record ChartSeries(string Name, IReadOnlyList<double?> Values);
