namespace Skyhaul.Game.Sdk.Core;

/// <summary>A progress-event definition: its kind, the prefix of its attribution events and the marks that fire.</summary>
public sealed class PpeEventsJson
{
    public string? name;
    public string? prefix;
    public List<int>? marks;
}
