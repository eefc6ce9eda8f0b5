namespace Skyhaul.Desktop;

/// <summary>
/// A clock that stands still between frames and moves on by a frame's time with each one, from the moment it was
/// made: what a headless run's own service reads, so a session of 30,000 frames lasts 500 s there, as played in a window.
/// </summary>
internal sealed class FrameClock(TimeSpan frame) : TimeProvider
{
    private readonly DateTimeOffset _start = System.GetUtcNow();
    private long _frames;

    /// <summary>The frames played so far; set by the loop after each one, read by the service's threads.</summary>
    public long Frames
    {
        get => Interlocked.Read(ref _frames);
        set => Interlocked.Exchange(ref _frames, value);
    }

    public override DateTimeOffset GetUtcNow() => _start + (frame * Frames);
}
