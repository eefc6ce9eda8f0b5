namespace Skyhaul.Engine.Core;

/// <summary>Yielded by a routine: resume after this many seconds of unscaled time, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
