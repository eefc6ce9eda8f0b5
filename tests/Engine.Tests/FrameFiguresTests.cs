using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class FrameFiguresTests : IDisposable
{
    // A clock in milliseconds, an allocation counter and a full-collection counter the test moves by hand.
    private long _now;
    private long _allocated;
    private int _gen2;

    private FrameFigures Make() => new(() => _now, 1000, () => _allocated, g => g == 2 ? _gen2 : 0);

    private void Frame(FrameFigures f, long logicMs, long drawMs, long bytes, double played, bool built = false)
    {
        f.FrameStarted();
        _now += logicMs;
        _allocated += bytes;
        f.LogicDone();
        _now += drawMs;
        f.FrameDone(played, built);
    }

    [Fact]
    public void The_first_second_of_play_is_left_out_of_the_steady_figures()
    {
        FrameFigures f = Make();
        // Start-up: one slow frame that paints and allocates a lot, then frames up to one second of play.
        Frame(f, 400, 100, 5_000_000, 0.25);
        Frame(f, 10, 6, 900, 0.25);
        Frame(f, 10, 6, 900, 0.25);
        _gen2 = 3;
        Assert.False(f.IsSteady);
        Assert.Equal(0, f.SteadyMsPerFrame);
        Frame(f, 10, 6, 900, 0.25);
        Assert.False(f.IsSteady);

        for (int i = 0; i < 10; i++)
        {
            Frame(f, 4, 2, i % 2 == 0 ? 32 : 0, 1 / 60.0);
            if (i == 4)
            {
                // A scene built in play: its objects are counted apart, not as garbage of every frame.
                Frame(f, 30, 2, 1_400_000, 1 / 60.0, built: true);
            }
        }

        Assert.True(f.IsSteady);
        Assert.Equal(6, f.SteadyMsPerFrame, 6);
        Assert.Equal(16, f.AllocatedBytesPerFrame, 6);
        Assert.Equal(1, f.BuildFrames);
        Assert.Equal(1_400_000, f.BuildAllocatedBytes);
        Assert.Equal(0, f.SteadyGen2Collections);
        _gen2 = 4;
        Assert.Equal(1, f.SteadyGen2Collections);
        Assert.Equal(4, f.Collections(2));
    }

    [Fact]
    public void Recent_figures_split_logic_from_drawing_over_each_half_second()
    {
        FrameFigures f = Make();
        for (int i = 0; i < 31; i++)
        {
            Frame(f, 10, 6, 64, 0.016);
        }

        Assert.Equal(0, f.RecentVersion);
        Frame(f, 10, 6, 64, 0.016);
        Assert.Equal(1, f.RecentVersion);
        RecentFrames r = f.Recent;
        Assert.Equal(62.5, r.FramesPerSecond, 6);
        Assert.Equal(10, r.LogicMs, 6);
        Assert.Equal(6, r.DrawMs, 6);
        Assert.Equal(64, r.AllocatedBytesPerFrame, 6);

        // A frame without a logic mark counts as logic alone (a headless loop draws nothing).
        for (int i = 0; i < 25; i++)
        {
            f.FrameStarted();
            _now += 20;
            f.FrameDone(0.02);
        }

        Assert.Equal(2, f.RecentVersion);
        Assert.Equal(20, f.Recent.LogicMs, 6);
        Assert.Equal(0, f.Recent.DrawMs, 6);
        Assert.Equal(0, f.Recent.AllocatedBytesPerFrame, 6);
    }

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void Frames_that_make_or_destroy_objects_are_told_apart_from_frames_that_only_play()
    {
        using HeadlessHost host = World.Empty();
        GameObject? made = null;
        var pool = new GameObject("pool");
        host.Step();

        // Which of the next frames did scene work: making, activating, destroying, nothing.
        var actions = new Action[]
        {
            () => made = new GameObject("made"),
            () => made!.SetActive(false),
            () => GameObject.Destroy(made!),
            () => pool.transform.position = Vector3.One,
        };
        var changed = new bool[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            long before = host.Runtime.ObjectsMadeOrDestroyed;
            actions[i]();
            host.Step();
            changed[i] = host.Runtime.ObjectsMadeOrDestroyed != before;
        }

        Assert.Equal(new[] { true, false, true, false }, changed);
    }
}
