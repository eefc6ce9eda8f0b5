namespace Skyhaul.Game.Sdk.Core;

/// <summary>The time service's answer; only the Unix time is read.</summary>
public sealed class UtcTimeJson
{
    public long unixtime;
}
