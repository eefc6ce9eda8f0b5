using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Holds frames to the frame-rate cap, but starts the next frame early when a timed wait of the game is over before
/// the cap's frame would begin: a wait then ends when it is due, not up to a whole frame later.
/// </summary>
public sealed class FramePacer
{
    private readonly double _frameSeconds;

    /// <param name="maxFps">Frame rate cap; 0 or less paces nothing.</param>
    public FramePacer(int maxFps) => _frameSeconds = maxFps > 0 ? 1.0 / maxFps : 0;

    /// <summary>
    /// When the frame after one that started at <paramref name="frameStart"/> should start, given the game's next
    /// timed wait <paramref name="secondsUntilDue"/> after that same start (all on the loop's clock, in seconds).
    /// </summary>
    public double NextFrameAt(double frameStart, double secondsUntilDue) =>
        frameStart + Math.Min(_frameSeconds, Math.Max(0, secondsUntilDue));

    /// <summary>Sleeps until <see cref="NextFrameAt"/>, when that is still ahead of <paramref name="now"/>.</summary>
    public void Wait(double now, double frameStart, double secondsUntilDue)
    {
        double wait = NextFrameAt(frameStart, secondsUntilDue) - now;
        if (wait > 0)
        {
            // Raylib's own wait: a sleep for most of it, then a short spin, as its frame cap does.
            WaitTime(wait);
        }
    }
}
