namespace Skyhaul.Game.Sdk.Core;

/// <summary>The mediation part of the remote configuration.</summary>
public sealed class MediationJson
{
    public string? name;
    public MediationMetaJson? meta;
}
