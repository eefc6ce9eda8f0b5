/*
 * Checks the two JSON event lists, analytics and attribution, and their limit parameter. Each test
 * runs its own service through RunningService, sends what it needs over HTTP and reads the lists
 * back. The order tests rely on each send being awaited before the next, so that the order of
 * arrival is known. The limit tests need no events, since they look only at whether the request is
 * accepted or refused.
 */
using System.Net;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class EventListTests
{
    [Fact]
    public async Task Analytics_events_come_newest_first_up_to_the_limit()
    {
        await using var running = await RunningService.StartAsync();
        for (var i = 0; i < 5; i++)
        {
            await EventQuery.SendAsync(running.Client, $"EVENT_{i}");
        }

        var limited = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents + "?limit=3");
        var all = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents);

        // With five events and a limit of 3, the newest three are returned: the limit cuts off the
        // oldest, not the latest.
        Assert.Equal(["EVENT_4", "EVENT_3", "EVENT_2"], limited.EnumerateArray().Select(e => e.GetProperty("event").GetString()));
        // Without a limit the whole list comes back, so the default must be at least 5.
        Assert.Equal(5, all.GetArrayLength());
    }

    [Fact]
    public async Task Attribution_events_come_newest_first_up_to_the_limit()
    {
        await using var running = await RunningService.StartAsync(AttributionTests.Key);
        for (var i = 0; i < 4; i++)
        {
            // In this raw string single braces are literal JSON and double braces insert a value,
            // so i = 3 gives the name depth_3 and the device device-3.
            var response = await AttributionTests.PostAsync(running.Client, $$"""{"name":"depth_{{i}}","deviceId":"device-{{i}}"}""", AttributionTests.Key);
            response.EnsureSuccessStatusCode();
        }

        var limited = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents + "?limit=2");

        Assert.Equal(["depth_3", "depth_2"], limited.EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        // The device is compared as well as the name, so values mixed between rows would be
        // noticed.
        Assert.Equal(["device-3", "device-2"], limited.EnumerateArray().Select(e => e.GetProperty("deviceId").GetString()));
    }

    [Theory]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=1")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=1000")]
    [InlineData(PublisherRoutes.AttributionEvents, "?limit=1000")]
    public async Task Limits_within_range_are_accepted(string path, string query)
    {
        // The analytics cases sit on both ends of the range, 1 and 1000; the refused 0 and 1001 of
        // the next test lie just outside.
        await using var running = await RunningService.StartAsync();

        var response = await running.Client.GetAsync(path + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=0")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=-1")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=1001")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=abc")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=2.5")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=99999999999")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=1&limit=2")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=5%00")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=+5")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=5%20")]
    [InlineData(PublisherRoutes.AnalyticsEvents, "?limit=%D9%A5")]
    [InlineData(PublisherRoutes.AttributionEvents, "?limit=5%00")]
    [InlineData(PublisherRoutes.AttributionEvents, "?limit=0")]
    [InlineData(PublisherRoutes.AttributionEvents, "?limit=1001")]
    [InlineData(PublisherRoutes.AttributionEvents, "?limit=x")]
    public async Task Bad_limits_are_refused(string path, string query)
    {
        // A limit must be given once, in plain ASCII digits, from 1 to 1000. The odd cases matter
        // because .NET's default integer parsing accepts surrounding spaces, a leading sign and
        // trailing NUL characters, so it alone would let some of them through. 99999999999 does
        // not fit a 32-bit integer and must be answered with 400 as well, not with a server error.
        await using var running = await RunningService.StartAsync();

        var response = await running.Client.GetAsync(path + query);

        await JsonAnswers.AssertRefusedAsync(response, HttpStatusCode.BadRequest);
    }
}
