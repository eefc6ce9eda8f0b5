namespace Skyhaul.Game.Sdk.Core;

/// <summary>One ad unit's identifiers per platform.</summary>
public sealed class MetaObjectJson
{
    public string? android_id;
    public string? ios_id;
}
