using System.Net;
using System.Text.Json;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

[Collection(PlayedDashboardCollection.Name)]
public sealed class DashboardRequestTests(PlayedDashboard played)
{
    [Theory]
    [InlineData("/?range=2h")]
    [InlineData("/?range=all&range=1h")]
    [InlineData("/?from=yesterday")]
    [InlineData("/?from=2026-01-02T00:00&to=2026-01-01T00:00")]
    [InlineData("/?bucket=week")]
    [InlineData("/?bucket=1")]
    [InlineData("/events?before=-3")]
    [InlineData("/events?before=5&after=2")]
    [InlineData("/api/dashboard/overview?range=1y")]
    [InlineData("/dashboard/charts/timeline.png?to=31.12.2026")]
    public async Task ABadViewIsRefusedWithItsReason(string path)
    {
        var response = await played.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("?bucket=minute")]
    [InlineData("?bucket=day")]
    [InlineData("?range=1h")]
    [InlineData("?from=2000-01-01T00:00")]
    public async Task TheTimelineCountsEveryStoredEventOfItsRange(string query)
    {
        var timeline = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/timeline" + query)).RootElement;
        var overview = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/overview" + query)).RootElement;

        var total = timeline.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64());
        Assert.Equal(played.Stored().Rows.Count, total);
        Assert.Equal(total, overview.GetProperty("events").GetInt64());
    }

    [Fact]
    public async Task ARangeWithNothingInItShowsNothing()
    {
        var overview = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/overview?from=2001-01-01T00:00&to=2001-01-02T00:00")).RootElement;
        var page = await played.Client.GetStringAsync("/events?from=2001-01-01T00:00&to=2001-01-02T00:00");

        Assert.Equal(0, overview.GetProperty("events").GetInt64());
        Assert.Equal(0, overview.GetProperty("devices").GetInt64());
        Assert.Contains("No events match.", page, StringComparison.Ordinal);
    }
}
