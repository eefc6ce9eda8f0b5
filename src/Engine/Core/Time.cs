using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Core;

/// <summary>Frame timing as the game sees it. Inside a fixed step, <see cref="deltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    /// <summary>Scaled duration of this frame in seconds (0 while the time scale is 0).</summary>
    public static float deltaTime => State.inFixedStep ? State.fixedDeltaTime : State.deltaTime;

    /// <summary>Duration of this frame ignoring the time scale, for things that run while the game is paused.</summary>
    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    public static float fixedDeltaTime => State.fixedDeltaTime;

    /// <summary>Multiplies game time; 0 stops physics, animations and timed waits while frames go on.</summary>
    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = Math.Max(0f, value);
    }

    public static float time => State.time;

    public static float unscaledTime => State.unscaledTime;

    public static float fixedTime => State.fixedTime;

    /// <summary>Frames completed since start.</summary>
    public static int frameCount => State.frameCount;
}
