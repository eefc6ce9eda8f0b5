namespace Skyhaul.Backend.Dashboard;

/// <summary>The split values seen in the days shown, for the split menus.</summary>
internal sealed record MetricsChoices(IReadOnlyList<string> Version, IReadOnlyList<string> Os, IReadOnlyList<string> Abtest);
