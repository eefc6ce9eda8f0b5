using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class TimeTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// Time left over is carried on: for three frames of 0.03 s, the first runs one step and keeps
    /// 0.01 s, the second holds 0.04 s and runs two, the third runs one. NaN and negative durations
    /// add nothing.
    /// </summary>
    [Theory]
    // Frame durations (s) and the fixed steps each frame must run at 0.02 s per step.
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0.03f, 0.03f, 0.03f }, new[] { 1, 2, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.01f, 0.03f, 0.05f, 0.001f }, new[] { 0, 2, 2, 0 })]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    // A stall is cut to 0.25 s (12 steps, 0.01 s carried), so the game never runs a burst of catch-up steps.
    [InlineData(new[] { 3f, 0.01f }, new[] { 12, 1 })]
    [InlineData(new[] { 0f, float.NaN, -1f, 0.02f }, new[] { 0, 0, 0, 1 })]
    public void Uneven_frames_run_the_fixed_steps_their_accumulated_time_holds(float[] frames, int[] expectedSteps)
    {
        using HeadlessHost host = World.Empty();
        StepCounter counter = new GameObject("c").AddComponent<StepCounter>();
        host.Runtime.Frame(0f); // runs Start, no steps
        var steps = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            counter.steps = 0;
            host.Runtime.Frame(frames[i]);
            steps[i] = counter.steps;
        }

        Assert.Equal(expectedSteps, steps);
    }

    /// <summary>
    /// Steps follow scaled time: at scale 2 a 0.05 s frame counts as 0.1 s, which holds five steps
    /// of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 0.05f, 2)]
    [InlineData(2f, 0.05f, 0.1f, 5)]
    [InlineData(0.5f, 0.04f, 0.02f, 1)]
    [InlineData(0f, 0.05f, 0f, 0)]
    public void Game_time_is_scaled_and_the_fixed_steps_follow_it(float scale, float frame, float expectedDelta, int expectedSteps)
    {
        using HeadlessHost host = World.Empty();
        StepCounter counter = new GameObject("c").AddComponent<StepCounter>();
        host.Runtime.Frame(0f);
        Time.timeScale = scale;
        host.Runtime.Frame(frame);

        Assert.Equal(expectedDelta, counter.lastDelta, 5);
        Assert.Equal(frame, Time.unscaledDeltaTime, 5);
        Assert.Equal(expectedSteps, counter.steps);
        Assert.Equal(0.02f, counter.fixedDelta, 5);
    }

    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public float lastDelta;
        /// <summary>
        /// Starts at the expected value because at scale 0 FixedUpdate never runs to set it.
        /// </summary>
        public float fixedDelta = 0.02f;

        protected internal override void FixedUpdate()
        {
            steps++;
            // Inside a fixed step Time.deltaTime is the step length, whatever the time scale.
            fixedDelta = Time.deltaTime;
        }

        protected internal override void Update() => lastDelta = Time.deltaTime;
    }
}
