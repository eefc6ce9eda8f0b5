namespace Skyhaul.Backend.Dashboard;

/// <summary>How many events of one name were received.</summary>
internal sealed record NameCount(string Name, long Count);
