/*
 * Runs a publisher service over a store filled with a hand-worked week and compares the answers of
 * the metrics endpoint with figures fixed in advance. The tests on that week share one path: a
 * TestStore is created, StartOnWeekAsync writes the events and starts the service over them, and a
 * client reads the answer, which the helpers at the end turn into plain lists. Two tests start on
 * a store without the week instead, one to send its own events over HTTP and one to have bad
 * queries refused. A change to HandWorkedWeek moves the expectations here and in KeptMetricsTests,
 * which starts the same way.
 */
using System.Net;
using System.Text.Json;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The publisher's metrics over the hand-worked week (<see cref="HandWorkedWeek"/>), on either store.</summary>
public sealed class MetricsTests
{
    /// <summary>
    /// The upper bound is exclusive: to=2026-03-09 makes Sunday the 8th the last day, so each list
    /// below holds seven figures.
    /// </summary>
    private const string Week = "/api/dashboard/metrics?from=2026-03-02&to=2026-03-09";

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task The_week_gives_the_figures_worked_out_by_hand(StoreKind kind)
    {
        // Declared before the service and the client because disposal runs in reverse: the client
        // goes first, then the service, and the store only once nothing uses it.
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await StartOnWeekAsync(test);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        var metrics = await JsonAnswers.GetAsync(client, Week);

        Assert.Equal("2026-03-02", metrics.GetProperty("firstDay").GetString());
        Assert.Equal("2026-03-08", metrics.GetProperty("lastDay").GetString());
        var days = metrics.GetProperty("days").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(2, 7).Select(d => $"2026-03-0{d}"), days.Select(d => d.GetProperty("day").GetString()));
        // Monday to Sunday.
        Assert.Equal([2, 2, 1, 1, 1, 1, 0], Longs(days, "dau"));
        // Distinct players over a trailing window, not a sum of days: Tuesday has 2 players after
        // Monday's 2 but gives 3, as one of them played on both days.
        Assert.Equal([2, 3, 3, 4, 4, 5, 5], Longs(days, "wau"));
        // Monday already counts 3 against 2 in the weekly figure, so events from before the week
        // must be stored too, though their days are not shown.
        Assert.Equal([3, 4, 4, 5, 5, 5, 5], Longs(days, "mau"));
        Assert.Equal([2, 1, 0, 1, 0, 0, 0], Longs(days, "newPlayers"));
        // New and returning players add up to dau on each day, as on Tuesday with 1 + 1 = 2. Keep
        // the three lists in step when the week changes.
        Assert.Equal([0, 1, 1, 0, 1, 1, 0], Longs(days, "returningPlayers"));
        Assert.Equal([2, 2, 1, 1, 2, 1, 0], Longs(days, "sessions"));
        // With two sessions the median is the mean of both: group B's 600 seconds on Monday and
        // the other group's 300 give 450. A day without sessions gives 0, not null.
        Assert.Equal([450, 660, 100, 180, 30, 1200, 0], Doubles(days, "medianSessionSeconds"));
        // Differs from the median only on Friday, when one player has two sessions that total 60
        // seconds while their median is 30.
        Assert.Equal([450, 660, 100, 180, 60, 1200, 0], Doubles(days, "playSecondsPerPlayer"));
        Assert.Equal([1, 1, 1, 1, 2, 1, 0], Doubles(days, "sessionsPerPlayer"));
        // Each day's dau over its mau: 2/3, 2/4, 1/4, then 1/5 three times and 0/5. The first is
        // rounded to nine places because Doubles rounds what it reads the same way.
        Assert.Equal([Math.Round(2.0 / 3, 9), 0.5, 0.25, 0.2, 0.2, 0.2, 0], Doubles(days, "dauOverMau"));
        // Ads are divided by the day's players, so one interstitial among Monday's two players
        // gives 0.5. Sunday has no players and must still answer 0.
        Assert.Equal([0.5, 0, 0, 1, 0, 0, 0], days.Select(d => d.GetProperty("adsShownPerDau").GetProperty("INTER").GetDouble()));
        Assert.Equal([0, 0, 1, 0, 0, 0, 0], days.Select(d => d.GetProperty("adsShownPerDau").GetProperty("RV").GetDouble()));
        Assert.Equal([0, 0, 0, 1, 0, 0, 0], days.Select(d => d.GetProperty("adsShownPerDau").GetProperty("BANNER").GetDouble()));
        Assert.Equal([0, 0.5, 0, 0, 0, 0, 0], Doubles(days, "rewardedClosedPerDau"));

        // One row per install day, its size equal to that day's newPlayers. A day without installs
        // has null shares, since there is nobody to take a share of, whereas 0.0 means that
        // players installed and none came back.
        Assert.Equal(
            [("2026-03-02", 2L, 0.5, 0.5, 0.0), ("2026-03-03", 1L, 1.0, 0.0, 0.0), ("2026-03-04", 0L, null, null, null),
             ("2026-03-05", 1L, 1.0, 0.0, 0.0), ("2026-03-06", 0L, null, null, null), ("2026-03-07", 0L, null, null, null),
             ("2026-03-08", 0L, null, null, null)],
            Retention(metrics));

        var choices = metrics.GetProperty("choices");
        Assert.Equal(["1.0", "1.1"], Strings(choices, "version"));
        Assert.Equal(["Linux", "Windows"], Strings(choices, "os"));
        Assert.Equal(["", "A", "B"], Strings(choices, "abtest"));
    }

    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_split_narrows_every_figure_to_its_players(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await StartOnWeekAsync(test);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };

        var groupB = await JsonAnswers.GetAsync(client, Week + "&abtest=B");
        var days = groupB.GetProperty("days").EnumerateArray().ToList();
        Assert.Equal("B", groupB.GetProperty("filters").GetProperty("abtest").GetString());
        Assert.Equal([1, 0, 0, 1, 1, 0, 0], Longs(days, "dau"));
        Assert.Equal([1, 1, 1, 2, 2, 2, 2], Longs(days, "mau"));
        Assert.Equal([600, 0, 0, 180, 30, 0, 0], Doubles(days, "medianSessionSeconds"));
        Assert.Equal([0, 0, 0, 1, 0, 0, 0], days.Select(d => d.GetProperty("adsShownPerDau").GetProperty("INTER").GetDouble()));
        // Group B's only Monday installer did not return the next day, so the 0.5 of the whole
        // week comes from the other installer. Rows are in day order, which makes index 3
        // Thursday.
        Assert.Equal(("2026-03-02", 1L, 0.0, 0.0, 0.0), Retention(groupB)[0]);
        Assert.Equal(("2026-03-05", 1L, 1.0, 0.0, 0.0), Retention(groupB)[3]);
        // The choices stay every value seen, so the menus can switch to another one.
        Assert.Equal(["", "A", "B"], Strings(groupB.GetProperty("choices"), "abtest"));

        // Two splits at once: version 1.1 in group A is P3 alone, on Tuesday (installing) and Wednesday.
        var both = (await JsonAnswers.GetAsync(client, Week + "&version=1.1&abtest=A")).GetProperty("days").EnumerateArray().ToList();
        Assert.Equal([0, 1, 1, 0, 0, 0, 0], Longs(both, "dau"));
        Assert.Equal([0, 1, 0, 0, 0, 0, 0], Longs(both, "newPlayers"));
        // A value that no event carries is still a valid split: it is answered with zeros instead
        // of being refused.
        var nobody = (await JsonAnswers.GetAsync(client, Week + "&os=Android")).GetProperty("days").EnumerateArray();
        Assert.All(nobody, d => Assert.Equal(0, d.GetProperty("mau").GetInt64()));
    }

    // Days that are over are worked out once and kept: a view that kept only some of the week's neighbours (up to
    // the Tuesday, so Tuesday's session across midnight is split from its end) must leave the week as it was, and
    // so must the week's own figures kept from its first read.
    [Theory]
    [InlineData("?to=2026-02-02")]
    [InlineData("?from=2026-03-04&to=2026-03-05")]
    [InlineData("?to=2026-02-06&abtest=B")]
    public async Task An_earlier_view_leaves_the_week_as_it_was(string earlier)
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        string groupB, week;
        // The reference answers come from a first service, which is disposed before the second
        // starts on the same store. Only what the store holds passes from one to the other.
        await using (var service = await StartOnWeekAsync(test))
        {
            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            (groupB, week) = (await client.GetStringAsync(Week + "&abtest=B"), await client.GetStringAsync(Week));
        }

        await using var again = await PublisherService.StartAsync(test.Options());
        using var warm = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
        (await warm.GetAsync("/api/dashboard/metrics" + earlier)).EnsureSuccessStatusCode();
        // Compared as raw text, so a difference in any figure, in the order of properties or in
        // number formatting fails the test.
        Assert.Equal(groupB, await warm.GetStringAsync(Week + "&abtest=B"));
        Assert.Equal(week, await warm.GetStringAsync(Week));
        // Read again, the week's figures all come kept.
        Assert.Equal(week, await warm.GetStringAsync(Week));
    }

    // Today is still open: its figures follow every event answered, however often it was read before.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Today_follows_the_intake(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await PublisherService.StartAsync(test.Options());
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        // A window of 24 hours can touch two UTC days, yesterday and today; the last entry is
        // today.
        async Task<JsonElement> TodayAsync() => (await JsonAnswers.GetAsync(client, "/api/dashboard/metrics?range=24h")).GetProperty("days").EnumerateArray().Last();
        // The session id is built from the player's name, so a player's start and end belong to
        // one session. The success check makes sure the event was answered before the metrics are
        // read.
        async Task SendAsync(string player, string name) =>
            (await client.GetAsync(EventQuery.Path(EventQuery.Build(("event", name), ("user_uid", player), ("session_uid", player + "-session"))))).EnsureSuccessStatusCode();

        await SendAsync("first", "SESSION_START");
        Assert.Equal((1, 1, 1), Figures(await TodayAsync()));
        await SendAsync("second", "SESSION_START");
        await SendAsync("first", "SESSION_END");
        // Three events but two sessions: the end of the first player's session adds neither a
        // player nor a session.
        Assert.Equal((2, 2, 2), Figures(await TodayAsync()));

        static (long, long, long) Figures(JsonElement day) =>
            (day.GetProperty("dau").GetInt64(), day.GetProperty("newPlayers").GetInt64(), day.GetProperty("sessions").GetInt64());
    }

    /// <summary>
    /// Without a lower bound the window covers 30 days, as from 2026-02-03 to 2026-03-04. An end at
    /// midnight leaves its day out, while one second past midnight brings the whole day in.
    /// </summary>
    [Theory]
    [InlineData("", "2026-02-08", "2026-03-09")]
    [InlineData("?from=2026-03-02&to=2026-03-09", "2026-03-02", "2026-03-08")]
    [InlineData("?from=2026-03-02T12:00&to=2026-03-04T00:00:01", "2026-03-02", "2026-03-04")]
    [InlineData("?to=2026-03-05", "2026-02-03", "2026-03-04")]
    public async Task The_days_shown_are_the_UTC_days_the_window_touches(string query, string firstDay, string lastDay)
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var service = await StartOnWeekAsync(test);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        var metrics = await JsonAnswers.GetAsync(client, "/api/dashboard/metrics" + query);
        Assert.Equal(firstDay, metrics.GetProperty("firstDay").GetString());
        Assert.Equal(lastDay, metrics.GetProperty("lastDay").GetString());
        // Both ends are shown, hence the + 1: from the 2nd to the 8th is a difference of 6 and 7
        // entries.
        Assert.Equal(
            DateOnly.Parse(lastDay, System.Globalization.CultureInfo.InvariantCulture).DayNumber - DateOnly.Parse(firstDay, System.Globalization.CultureInfo.InvariantCulture).DayNumber + 1,
            metrics.GetProperty("days").GetArrayLength());
    }

    /// <summary>
    /// The cases are a window of 731 days, a split given twice, a window that ends before it
    /// starts, and a range of 90d.
    /// </summary>
    [Theory]
    [InlineData("?from=2024-01-01&to=2026-01-01")]
    [InlineData("?abtest=A&abtest=B")]
    [InlineData("?from=2026-03-09&to=2026-03-02")]
    [InlineData("?range=90d")]
    public async Task A_view_that_cannot_be_shown_is_refused_with_its_reason(string query)
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var service = await PublisherService.StartAsync(test.Options());
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        await JsonAnswers.AssertRefusedAsync(await client.GetAsync("/api/dashboard/metrics" + query), HttpStatusCode.BadRequest);
    }

    /// <summary>Stores the week in a few batches, as the intake would, and starts a service over it.</summary>
    internal static async Task<PublisherService> StartOnWeekAsync(TestStore test)
    {
        // The store is closed before the service starts, so the service finds the week already
        // written. The caller owns the returned service and must dispose it before the TestStore.
        await using (var store = await test.OpenAsync())
        {
            // Batches of seven ignore session and day borders, so a session may arrive in parts
            // and its figures must be put together across writes.
            foreach (var batch in HandWorkedWeek.Events.Chunk(7))
            {
                await store.AddAsync(batch, [], CancellationToken.None);
            }
        }

        return await PublisherService.StartAsync(test.Options());
    }

    private static List<long> Longs(List<JsonElement> days, string name) => [.. days.Select(d => d.GetProperty(name).GetInt64())];

    /// <summary>
    /// Nine places hide the last digits of floating-point division, so expected values can be
    /// written as short decimals.
    /// </summary>
    private static List<double> Doubles(List<JsonElement> days, string name) => [.. days.Select(d => Math.Round(d.GetProperty(name).GetDouble(), 9))];

    private static List<string?> Strings(JsonElement parent, string name) => [.. parent.GetProperty(name).EnumerateArray().Select(v => v.GetString())];

    private static List<(string?, long, double?, double?, double?)> Retention(JsonElement metrics) =>
    [
        .. metrics.GetProperty("retention").EnumerateArray().Select(c => (
            c.GetProperty("cohort").GetString(),
            c.GetProperty("size").GetInt64(),
            Share(c, "day1"), Share(c, "day7"), Share(c, "day30"))),
    ];

    /// <summary>
    /// Keeps null apart from 0, which Retention needs to tell an empty cohort from one that nobody
    /// returned to.
    /// </summary>
    private static double? Share(JsonElement cohort, string name) =>
        cohort.GetProperty(name).ValueKind == JsonValueKind.Null ? null : Math.Round(cohort.GetProperty(name).GetDouble(), 9);
}
