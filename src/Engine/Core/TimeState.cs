namespace Skyhaul.Engine.Core;

/// <summary>The engine's clock: frame durations handed in by the host, the time scale and the fixed-step accumulator.</summary>
internal sealed class TimeState
{
    /// <summary>The longest frame the game is allowed to see; a longer one (a stall, a minimised window) is cut to this.</summary>
    public const float MaximumDeltaTime = 0.25f;

    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float time;
    public float unscaledTime;
    public float fixedTime;
    public int frameCount;
    public bool inFixedStep;
    private float _accumulator;

    /// <summary>
    /// Takes one frame's duration from the host, clamps it, scales it and returns how many fixed steps are due;
    /// the remainder carries into the next frame.
    /// </summary>
    public int BeginFrame(float frameSeconds, bool suspended)
    {
        float raw = float.IsFinite(frameSeconds) ? Math.Clamp(frameSeconds, 0f, MaximumDeltaTime) : 0f;
        unscaledDeltaTime = raw;
        unscaledTime += raw;
        deltaTime = suspended ? 0f : raw * Math.Max(0f, timeScale);
        time += deltaTime;
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= fixedDeltaTime - 1e-6f)
        {
            _accumulator -= fixedDeltaTime;
            steps++;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }
}
