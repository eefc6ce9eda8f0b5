using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Engine.Hosting;

/// <summary>
/// The frame loop with no window: fixed frame durations, no sleeping, no wall clock; requests complete on the frame
/// after they start. Tests, bots and benchmarks drive it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions options, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame must last longer than 0 s.");
        }

        FrameSeconds = frameSeconds;
        Runtime = EngineRuntime.Start(options);
    }

    public EngineRuntime Runtime { get; }

    public float FrameSeconds { get; set; }

    public int Frames => Runtime.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>
    /// Runs one frame (as <see cref="Step(int)"/>) measured into <paramref name="figures"/>, as a build frame when it
    /// made or destroyed objects.
    /// </summary>
    public void Step(FrameFigures figures)
    {
        long made = Runtime.ObjectsMadeOrDestroyed;
        figures.FrameStarted();
        Step(1);
        figures.FrameDone(FrameSeconds, Runtime.ObjectsMadeOrDestroyed != made);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if the limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Runtime.QuitRequested)
            {
                return false;
            }

            Runtime.Frame(FrameSeconds);
        }

        return condition();
    }

    /// <summary>Raises quit, lets requests finish briefly, and ends the engine.</summary>
    public void Dispose()
    {
        if (EngineRuntime.CurrentOrNull == Runtime)
        {
            Runtime.Quit(TimeSpan.FromSeconds(1));
            EngineRuntime.Reset();
        }
    }
}
