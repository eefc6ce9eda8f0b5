/*
 * Checks the progress and attribution answers of a running service against counts that
 * MilestoneWeek makes straight from its own list of events. Both tests store that week day by day,
 * start a service on the store and compare sorted lists of key, events and distinct players. One
 * varies the order in which the days are written, the other the window that is asked for.
 */
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The progress and attribution pages count from their rollups exactly what a window of the events holds.</summary>
public sealed class ReachRollupTests
{
    // Days out of order, so a player's day often lands before or between days already stored.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Days_stored_in_any_order_keep_the_rollups_equal_to_a_recount(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        // Friday, Monday, Sunday, Wednesday, Tuesday, Saturday, Thursday. Player M1 reaches mark 1
        // on Monday, Wednesday and Friday, so here Friday is stored first, Monday lands before it
        // and Wednesday between the two.
        await MilestoneWeek.AddAsync(test, [4, 0, 6, 2, 1, 5, 3]);
        // Done before the service starts, so the rollups are seen as the writes alone left them.
        await RollupTests.AssertMatchTheEventsAsync(test);
        await using var service = await PublisherService.StartAsync(test.Options());
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        Assert.Equal(MilestoneWeek.Marks(null, null), await MarksAsync(client, ""));
        Assert.Equal(MilestoneWeek.Names(null, null), await NamesAsync(client, ""));
    }

    // Whole days from the rollups, the cut days from the events: a player of a cut day counts once, whether or not
    // they also played on a whole day or on the other cut day.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_window_cut_anywhere_counts_the_marks_and_names_it_holds(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await MilestoneWeek.AddAsync(test, Enumerable.Range(0, 7));
        await using var service = await PublisherService.StartAsync(test.Options());
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        (string? From, string? To)[] windows =
        [
            (null, null), ("2026-03-03", "2026-03-05"), ("2026-03-04", null), (null, "2026-03-06"),
            ("2026-03-02T10:30", "2026-03-06T23:59:31"), ("2026-03-02T10:30", "2026-03-06T23:59:29"), ("2026-03-04T12:00", "2026-03-06T12:00"),
            ("2026-03-03T23:55", "2026-03-04T00:06"), ("2026-03-03T23:56", "2026-03-05"), ("2026-03-04T15:00:30", "2026-03-04T15:00:44"),
            ("2026-03-05T07:00:20", null), (null, "2026-03-04T00:05"), ("2026-03-03T09:00", "2026-03-03T23:55"), ("2026-03-02T11:00", "2026-03-04T09:00:00.001"),
        ];
        // Bounds sit right beside events: an end at 23:59:31 on the 6th includes M1's event of
        // 23:59:30 and one at 23:59:29 does not. From 23:55 on the 3rd to 00:06 on the 4th, mark 1
        // has two events but one player, M2, seen on both cut days.
        foreach (var (from, to) in windows)
        {
            // An open bound is left out of the query instead of being sent empty; with both open
            // only the question mark remains.
            var query = "?" + string.Join("&", new[] { ("from", from), ("to", to) }.Where(p => p.Item2 is not null).Select(p => p.Item1 + "=" + p.Item2));
            var (start, end) = (Utc(from), Utc(to));
            // SequenceEqual inside Assert.True lets the failure message name the window, which a
            // plain comparison of lists would not.
            Assert.True(MilestoneWeek.Marks(start, end).SequenceEqual(await MarksAsync(client, query)), $"marks from {from} to {to}");
            Assert.True(MilestoneWeek.Names(start, end).SequenceEqual(await NamesAsync(client, query)), $"names from {from} to {to}");
        }

        static DateTimeOffset? Utc(string? time) => time is null ? null : DateTimeOffset.Parse(time + "Z", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sorted like the expected list, because SequenceEqual depends on order. The milestone without
    /// a mark is expected under an empty key, not a null one.
    /// </summary>
    private static async Task<List<(string, long, long)>> MarksAsync(HttpClient client, string query) =>
    [
        .. (await JsonAnswers.GetAsync(client, "/api/dashboard/progress" + query)).EnumerateArray()
            .Select(m => (m.GetProperty("mark").GetString()!, m.GetProperty("events").GetInt64(), m.GetProperty("devices").GetInt64()))
            .Order(),
    ];

    private static async Task<List<(string, long, long)>> NamesAsync(HttpClient client, string query) =>
    [
        .. (await JsonAnswers.GetAsync(client, "/api/dashboard/attribution" + query)).EnumerateArray()
            .Select(a => (a.GetProperty("name").GetString()!, a.GetProperty("events").GetInt64(), a.GetProperty("devices").GetInt64()))
            .Order(),
    ];
}
