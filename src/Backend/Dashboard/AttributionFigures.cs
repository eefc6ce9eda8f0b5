namespace Skyhaul.Backend.Dashboard;

/// <summary>The attribution events of one name and the devices that sent them.</summary>
internal sealed record AttributionFigures(string Name, long Events, long Devices);
