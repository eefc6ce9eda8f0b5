using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class FramePacerTests
{
    public static TheoryData<int, double, double> Cases => new()
    {
        // Cap, the game's next timed wait after the frame's start, and when the next frame starts (frame at 10 s).
        { 100, double.PositiveInfinity, 10.01 },
        { 100, 0.5, 10.01 },
        { 100, 0.004, 10.004 },
        { 100, 0, 10 },
        { 100, -0.002, 10 },
        { 0, double.PositiveInfinity, 10 },
        { 0, 0.004, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_frame_starts_at_the_cap_or_when_a_timed_wait_is_over_whichever_is_first(int maxFps, double due, double expected) =>
        Assert.Equal(expected, new FramePacer(maxFps).NextFrameAt(10, due), 9);
}
