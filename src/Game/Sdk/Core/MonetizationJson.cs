namespace Skyhaul.Game.Sdk.Core;

/// <summary>Ad monetisation settings of the remote configuration.</summary>
public sealed class MonetizationJson
{
    public MediationJson? mediation;
}
