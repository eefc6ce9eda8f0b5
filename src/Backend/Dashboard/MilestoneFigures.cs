namespace Skyhaul.Backend.Dashboard;

/// <summary>One progress mark: how many "DEPTH_EVENT_REACHED" events carried it and from how many devices.</summary>
internal sealed record MilestoneFigures(string Mark, long Events, long Devices);
