/*
 * Checks the JSON line that sums up a run. ExitReport.Format merges the run's own figures with a
 * dictionary of counters from the game, and in the second test with FrameFigures driven by a fake
 * clock and allocation count. Where names clash, the run's figures win.
 */
using System.Text.Json;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class ExitReportTests
{
    [Fact]
    public void The_exit_line_is_one_json_object_with_the_run_figures()
    {
        // The game's "frames" of 9 loses to 600, which leaves four properties: frames,
        // wallSeconds, scene and rounds. The time is rounded to three decimals, 1.23456 to 1.235.
        string line = ExitReport.Format(600, 1.23456, 2, new Dictionary<string, long> { ["rounds"] = 3, ["frames"] = 9 });
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        JsonElement root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(1.235, root.GetProperty("wallSeconds").GetDouble());
        Assert.Equal(2, root.GetProperty("scene").GetInt32());
        Assert.Equal(3, root.GetProperty("rounds").GetInt64());
        Assert.Equal(4, root.EnumerateObject().Count());
    }

    [Fact]
    public void The_frame_figures_join_the_exit_line_and_cannot_be_overwritten_by_the_game()
    {
        long now = 0, allocated = 0;
        // At 1000 ticks a second, the 5 ticks added per frame are 5 ms. The last function returns
        // 1, 2 and 3 for generations 0, 1 and 2 and does not change, so no steady collection is
        // counted.
        var figures = new Skyhaul.Engine.Diagnostics.FrameFigures(() => now, 1000, () => allocated, g => g + 1);
        for (int i = 0; i < 90; i++)
        {
            figures.FrameStarted();
            now += 5;
            // The early frames at 1000 bytes and the building frame 70 must not weigh on the
            // steady figure of 10. Averaging frame 70 in with the last 30 frames would give about
            // 1,676.
            allocated += i < 60 ? 1000 : i == 70 ? 50_000 : 10;
            figures.FrameDone(1 / 60.0, madeObjects: i == 70);
        }

        string line = ExitReport.Format(90, 0.45, 2, new Dictionary<string, long> { ["allocatedBytesPerFrame"] = 1, ["wins"] = 1 }, figures);
        using var doc = JsonDocument.Parse(line);
        JsonElement root = doc.RootElement;
        Assert.Equal(5, root.GetProperty("steadyMsPerFrame").GetDouble());
        Assert.Equal(10, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        Assert.Equal(1, root.GetProperty("gen0Collections").GetInt32());
        Assert.Equal(2, root.GetProperty("gen1Collections").GetInt32());
        Assert.Equal(3, root.GetProperty("gen2Collections").GetInt32());
        Assert.Equal(0, root.GetProperty("steadyGen2Collections").GetInt32());
        Assert.Equal(1, root.GetProperty("buildFrames").GetInt32());
        Assert.Equal(50_000, root.GetProperty("buildAllocatedBytes").GetInt64());
        Assert.Equal(1, root.GetProperty("wins").GetInt64());
        // GetProperty returns the last of several equal names, so a duplicate could hide from the
        // value check above; counting the properties exposes it.
        Assert.Single(root.EnumerateObject(), p => p.Name == "allocatedBytesPerFrame");
    }
}
