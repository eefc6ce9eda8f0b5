namespace Skyhaul.Game;

/// <summary>Ad monetisation settings of the remote configuration.</summary>
public sealed class MonetizationJson
{
    public MediationJson? mediation;
}
