/*
 * Steps an Animator of kind Leave through 0.1 s frames and checks the height and active state it
 * gives its object. One test records the height after each frame and checks the shape of the
 * curve; the other checks that zero speed freezes it. Each test makes its own headless host, and
 * Dispose resets the shared engine runtime afterwards.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void A_leave_holds_still_then_rises_faster_and_faster_and_hides_once_its_period_is_over()
    {
        using HeadlessHost host = World.Empty(0.1f);
        var go = new GameObject("Banner");
        go.transform.localPosition = new Vector3(5, 100, 0);
        Animator anim = go.AddComponent<Animator>();
        anim.kind = TweenKind.Leave;
        anim.hold = 1f;
        anim.period = 2f;
        anim.amplitude = 50f;

        var heights = new List<float>();
        // Twenty frames of 0.1 s make up the whole 2 s period, so the 1 s hold is part of the
        // period and not added to it.
        for (int i = 0; i < 20 && go.activeSelf; i++)
        {
            host.Step();
            heights.Add(go.transform.localPosition.Y);
        }

        Assert.All(heights.Take(10), static y => Assert.Equal(100f, y));
        // Starts at index 9, the last held height, so 11 heights give 10 rises and the first is
        // the step out of the hold.
        float[] rises = heights.Skip(9).Zip(heights.Skip(10), static (a, b) => b - a).ToArray();
        Assert.True(rises.Zip(rises.Skip(1)).All(static r => r.Second > r.First), string.Join(", ", rises));
        Assert.Equal(150f, heights[^1], 3);
        Assert.Equal(20, heights.Count);
        Assert.False(go.activeSelf);
        Assert.Equal(5f, go.transform.localPosition.X);
    }

    [Fact]
    public void A_leave_at_speed_0_stays_where_it_is()
    {
        using HeadlessHost host = World.Empty(0.1f);
        var go = new GameObject("Banner");
        Animator anim = go.AddComponent<Animator>();
        anim.kind = TweenKind.Leave;
        anim.period = 0.5f;
        anim.amplitude = 50f;
        anim.speed = 0f;

        host.Step(30);

        Assert.True(go.activeSelf);
        Assert.Equal(0f, go.transform.localPosition.Y);
    }
}
