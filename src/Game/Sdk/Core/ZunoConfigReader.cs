using Skyhaul.Engine.Json;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// Reads a configuration document. Missing progress events read as an empty list. Missing ad-unit records or
/// identifiers are no reason to throw the rest away: the ad manager starts the units that have one and logs the others.
/// </summary>
internal static class ZunoConfigReader
{
    public static bool TryRead(string text, out ZunoConfigJson? conf, out string? error)
    {
        if (!JsonUtility.TryFromJson(text, out conf, out error))
        {
            return false;
        }

        // Readers walk the lists without checks; a null entry or list would stop them half-way.
        conf!.ppe_events = conf.ppe_events?.Where(static e => e is not null).ToList() ?? new List<PpeEventsJson>();
        foreach (PpeEventsJson definition in conf.ppe_events)
        {
            definition.marks ??= new List<int>();
        }

        return true;
    }
}
