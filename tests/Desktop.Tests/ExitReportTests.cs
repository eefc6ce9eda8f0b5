using System.Text.Json;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class ExitReportTests
{
    [Fact]
    public void The_exit_line_is_one_json_object_with_the_run_figures()
    {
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
}
