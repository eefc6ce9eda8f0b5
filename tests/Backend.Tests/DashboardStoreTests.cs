/*
 * Runs the dashboard against SQLite and Postgres through the service's HTTP interface. The main
 * test sends a small known set of analytics and attribution events, then compares each JSON answer
 * with totals worked out from that set. The others check that an empty store still serves every
 * listed page and chart, and that a second start on the same store works. Each test makes its own
 * TestStore, so the exact totals are not disturbed by other tests.
 */
using System.Net;
using System.Text.Json;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The dashboard's figures over either store, from events sent the way the game sends them.</summary>
public sealed class DashboardStoreTests
{
    private static readonly string[] s_pages = ["/", "/overview", "/adverts", "/progress", "/attribution", "/events"];

    /// <summary>
    /// Each name is used twice: for a PNG under /dashboard/charts/ and for the JSON under
    /// /api/dashboard/.
    /// </summary>
    private static readonly string[] s_charts = ["timeline", "events-by-name", "adverts", "progress", "attribution"];

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task The_figures_count_what_was_sent(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        // The service gets the same key that the attribution posts below present.
        await using var service = await PublisherService.StartAsync(store.Options(AttributionTests.Key));
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        (string Device, string Event, string Value, string Comment)[] sent =
        [
            ("a", "SESSION_START", "-1", ""), ("a", "SHOW_RV_CALLED", "-1", "Ready"), ("a", "SHOW_RV_CALLED", "-1", "Idle"),
            ("a", "DEPTH_EVENT_REACHED", "2", "sent to tenjin"), ("a", "DEPTH_EVENT_REACHED", "10", "sent to tenjin"), ("a", "SESSION_END", "-1", ""),
            ("b", "SESSION_START", "-1", ""), ("b", "AD_LOADED_RV", "-1", ""), ("b", "SHOW_RV_CALLED", "-1", "Ready"),
            ("b", "AD_CLOSED_RV", "-1", ""), ("b", "DEPTH_EVENT_REACHED", "2", "sent to tenjin"),
        ];
        // Eleven events go out: six from device a and five from device b. EnsureSuccessStatusCode
        // stops the test at the first refusal, so a later wrong total cannot come from an event
        // that was never accepted.
        foreach (var (device, name, value, comment) in sent)
        {
            var response = await client.GetAsync(EventQuery.Path(EventQuery.Build(
                ("event", name), ("event_num_value", value), ("comment", comment), ("user_uid", "device-" + device))));
            response.EnsureSuccessStatusCode();
        }

        // These three posts are attribution events and are counted apart: the overview's total
        // below stays at 11, not 14.
        foreach (var (name, device) in new[] { ("depth_2", "a"), ("depth_10", "a"), ("depth_2", "b") })
        {
            (await AttributionTests.PostAsync(client, $$"""{"name":"{{name}}","deviceId":"device-{{device}}"}""", AttributionTests.Key)).EnsureSuccessStatusCode();
        }

        var overview = await JsonAnswers.GetAsync(client, "/api/dashboard/overview");
        // Expected are 11 events, two SESSION_START, one SESSION_END (from device a only) and two
        // distinct devices.
        Assert.Equal(
            [sent.Length, 2, 1, 2],
            new[] { "events", "sessionsStarted", "sessionsEnded", "devices" }.Select(p => overview.GetProperty(p).GetInt64()));
        // Both sides become dictionaries, so the order of the names is left open, while a missing,
        // extra or wrongly counted name fails.
        Assert.Equal(
            sent.GroupBy(s => s.Event).ToDictionary(g => g.Key, g => (long)g.Count()),
            overview.GetProperty("byName").EnumerateArray().ToDictionary(n => n.GetProperty("name").GetString()!, n => n.GetProperty("count").GetInt64()));

        // The rewarded format is taken by position, so a change in the order of the formats breaks
        // this test.
        var rewarded = (await JsonAnswers.GetAsync(client, "/api/dashboard/adverts")).GetProperty("formats")[2];
        // The three SHOW_RV_CALLED events split by comment into two "Ready" and one "Idle"; device
        // b alone sent the load and the close.
        Assert.Equal(
            [1, 3, 2, 1, 1],
            new[] { "loads", "showRequests", "showsReady", "showsIdle", "closes" }.Select(p => rewarded.GetProperty(p).GetInt64()));
        // The share is ready shows over all show requests, 2 / 3, compared to six decimal places.
        Assert.Equal(2.0 / 3, rewarded.GetProperty("readyShare").GetDouble(), 6);

        var marks = (await JsonAnswers.GetAsync(client, "/api/dashboard/progress")).EnumerateArray()
            .Select(m => (m.GetProperty("mark").GetString(), m.GetProperty("devices").GetInt64(), m.GetProperty("events").GetInt64()));
        // Mark 2 was reached by both devices and mark 10 by device a alone. The marks must come in
        // number order: sorted as text, "10" would come before "2".
        Assert.Equal([("2", 2L, 2L), ("10", 1L, 1L)], marks);

        var attribution = (await JsonAnswers.GetAsync(client, "/api/dashboard/attribution")).EnumerateArray()
            .Select(a => (a.GetProperty("name").GetString(), a.GetProperty("events").GetInt64(), a.GetProperty("devices").GetInt64()));
        // The figures come from the three posts, not from the DEPTH_EVENT_REACHED events. Here
        // too, plain text order would put depth_10 first.
        Assert.Equal([("depth_2", 2L, 2L), ("depth_10", 1L, 1L)], attribution);

        var timeline = await JsonAnswers.GetAsync(client, "/api/dashboard/timeline?bucket=minute");
        // The counts are summed over the buckets because the events may fall on both sides of a
        // minute's edge.
        Assert.Equal(sent.Length, timeline.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64()));

        var endedOnly = await client.GetStringAsync("/events?event=SESSION_END");
        Assert.Contains("device-a", endedOnly, StringComparison.Ordinal);
        // Device b never sent SESSION_END, so its identifier on the page would mean that the
        // filter was ignored.
        Assert.DoesNotContain("device-b", endedOnly, StringComparison.Ordinal);
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task An_empty_store_shows_every_page_and_chart(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        await using var service = await PublisherService.StartAsync(store.Options());
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        // Six pages, five images and five JSON answers make 16 requests, with no event ever
        // stored. Averages, shares and chart axes must therefore cope with zero rows.
        foreach (var path in s_pages.Concat(s_charts.Select(c => "/dashboard/charts/" + c + ".png")).Concat(s_charts.Select(c => "/api/dashboard/" + c)))
        {
            var response = await client.GetAsync(path);
            // Assert.True is used for its message, which tells which of the paths failed and with
            // what status.
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path} answered {(int)response.StatusCode}");
        }

        var overview = await JsonAnswers.GetAsync(client, "/api/dashboard/overview?range=1h");
        Assert.Equal(0, overview.GetProperty("events").GetInt64());
        Assert.Equal(0, overview.GetProperty("devices").GetInt64());
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task The_indexes_are_made_once_and_kept_across_restarts(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        // The first start creates the schema and is fully stopped before the next begins.
        await (await PublisherService.StartAsync(store.Options())).DisposeAsync();

        // The second start meets tables and indexes that already exist; creating them
        // unconditionally would make it throw here.
        await using var again = await PublisherService.StartAsync(store.Options(name: "again"));
        using var client = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/")).StatusCode);
    }
}
