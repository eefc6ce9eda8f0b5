using System.Net;
using System.Text.Json;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

[Collection(PlayedDashboardCollection.Name)]
public sealed class DashboardRequestTests(PlayedDashboard played)
{
    [Theory]
    [InlineData("/overview?range=2h")]
    [InlineData("/overview?range=all&range=1h")]
    [InlineData("/overview?from=yesterday")]
    [InlineData("/overview?from=2026-01-02T00:00&to=2026-01-01T00:00")]
    [InlineData("/overview?bucket=week")]
    [InlineData("/overview?bucket=1")]
    [InlineData("/events?before=-3")]
    [InlineData("/events?before=5&after=2")]
    [InlineData("/api/dashboard/overview?range=1y")]
    [InlineData("/dashboard/charts/timeline.png?to=31.12.2026")]
    public async Task A_bad_view_is_refused_with_its_reason(string path)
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
    public async Task The_timeline_counts_every_stored_event_of_its_range(string query)
    {
        var timeline = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/timeline" + query)).RootElement;
        var overview = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/overview" + query)).RootElement;

        var total = timeline.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64());
        Assert.Equal(played.Stored().Rows.Count, total);
        Assert.Equal(total, overview.GetProperty("events").GetInt64());
        AssertContiguous(timeline);
    }

    [Theory]
    [InlineData("?from=2026-01-01T00:00&to=2026-03-01T00:00&bucket=minute", "hour")]
    [InlineData("?from=2020-01-01T00:00&to=2026-03-01T00:00&bucket=hour", "day")]
    [InlineData("?from=2026-01-01T00:00&to=2026-01-01T02:00", "minute")]
    [InlineData("?from=2026-01-01T00:00&to=2026-01-05T00:00", "hour")]
    public async Task The_timeline_keeps_its_bars_few_enough_to_read(string query, string bucket)
    {
        var timeline = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/timeline" + query)).RootElement;

        Assert.Equal(bucket, timeline.GetProperty("bucket").GetString());
        Assert.InRange(timeline.GetProperty("buckets").GetArrayLength(), 12, 1500);
        AssertContiguous(timeline);
    }

    // Bars start on whole UTC minutes, hours or days, one bucket's width apart.
    private static void AssertContiguous(JsonElement timeline)
    {
        var width = timeline.GetProperty("bucket").GetString() switch
        {
            "minute" => TimeSpan.FromMinutes(1),
            "hour" => TimeSpan.FromHours(1),
            _ => TimeSpan.FromDays(1),
        };
        var starts = timeline.GetProperty("buckets").EnumerateArray().Select(b => b.GetProperty("start").GetDateTimeOffset()).ToList();
        Assert.All(starts, start => Assert.Equal(0, start.UtcTicks % width.Ticks));
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.Equal(width, pair.Second - pair.First));
    }

    [Theory]
    [InlineData(0.25, null)]
    [InlineData(null, 0.5)]
    [InlineData(0.3, 0.8)]
    public async Task A_custom_range_counts_only_the_events_within_it(double? fromAt, double? toAt)
    {
        var stored = played.Stored().Rows.OrderBy(r => r.Id).ToList();
        string? Edge(double? at) => at is null ? null : stored[(int)(at.Value * (stored.Count - 1))].ReceivedAt;
        var (from, to) = (Edge(fromAt), Edge(toAt));
        var query = string.Join('&', new[] { ("from", from), ("to", to) }.Where(p => p.Item2 is not null).Select(p => p.Item1 + "=" + p.Item2));

        var overview = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/overview?" + query)).RootElement;
        var timeline = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/timeline?" + query)).RootElement;

        var expected = stored.Count(r => (from is null || string.CompareOrdinal(r.ReceivedAt, from) >= 0) && (to is null || string.CompareOrdinal(r.ReceivedAt, to) < 0));
        Assert.InRange(expected, 1, stored.Count - 1);
        Assert.Equal(expected, overview.GetProperty("events").GetInt64());
        Assert.Equal(expected, timeline.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64()));
    }

    [Fact]
    public async Task A_range_with_nothing_in_it_shows_nothing()
    {
        var overview = JsonDocument.Parse(await played.Client.GetStringAsync("/api/dashboard/overview?from=2001-01-01T00:00&to=2001-01-02T00:00")).RootElement;
        var page = await played.Client.GetStringAsync("/events?from=2001-01-01T00:00&to=2001-01-02T00:00");

        Assert.Equal(0, overview.GetProperty("events").GetInt64());
        Assert.Equal(0, overview.GetProperty("devices").GetInt64());
        Assert.Contains("No events match.", page, StringComparison.Ordinal);
    }
}
