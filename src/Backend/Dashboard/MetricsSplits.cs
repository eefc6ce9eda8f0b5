namespace Skyhaul.Backend.Dashboard;

/// <summary>The split values of a view; null is every value.</summary>
internal sealed record MetricsSplits(string? Version, string? Os, string? Abtest)
{
    public bool IsAll => Version is null && Os is null && Abtest is null;
}
