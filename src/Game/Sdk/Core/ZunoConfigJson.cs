using System.Text.Json.Serialization;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// The remote configuration. The loader writes the server time into <see cref="ServerEpochUTC"/> and keeps it
/// current, so readers always see the latest value.
/// </summary>
public sealed class ZunoConfigJson
{
    public MonetizationJson? monetization;

    /// <summary>Never null once the loader has delivered the record: a document without it reads as an empty list.</summary>
    public List<PpeEventsJson>? ppe_events;

    public int show_inter_freq;

    [JsonIgnore]
    public DateTime ServerTime;

    /// <summary>Server time in Unix seconds; −1 while none is known.</summary>
    public long ServerEpochUTC = -1;
}
