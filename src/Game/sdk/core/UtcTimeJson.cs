namespace Skyhaul.Game;

/// <summary>The time service's answer; only the Unix time is read.</summary>
public sealed class UtcTimeJson
{
    public long unixtime;
}
