namespace Skyhaul.Engine.Core;

/// <summary>Yielded by a routine: resume after this many seconds of game time (never while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
