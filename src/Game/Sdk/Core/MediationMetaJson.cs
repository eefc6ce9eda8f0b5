namespace Skyhaul.Game.Sdk.Core;

/// <summary>The three ad units of the mediation set-up.</summary>
public sealed class MediationMetaJson
{
    public string? name;
    public MetaObjectJson? banner;
    public MetaObjectJson? inter;
    public MetaObjectJson? rv;
}
