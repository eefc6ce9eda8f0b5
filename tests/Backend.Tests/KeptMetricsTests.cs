using System.Text.Json;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The metrics of days that are over are kept in the store: a restart reads them back, and late events set them aside.</summary>
public sealed class KeptMetricsTests
{
    private const string Week = "/api/dashboard/metrics?from=2026-03-02&to=2026-03-09";

    // With the sessions' parts and install days gone from the rollups (the start does not notice rows removed by
    // hand), only what the store kept can still give the week, split or not.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task A_restart_reads_the_kept_figures_back_from_the_store(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        string week, groupB;
        await using (var service = await MetricsTests.StartOnWeekAsync(test))
        {
            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            (week, groupB) = (await client.GetStringAsync(Week), await client.GetStringAsync(Week + "&abtest=B"));
            // Else the next start's warm-up would work the rest out again from the rollups as they are left below.
            await service.MetricsWarmedUp;
        }

        await test.ExecuteAsync("DELETE FROM rollup_sessions; DELETE FROM rollup_players");
        await using var again = await PublisherService.StartAsync(test.Options());
        using var restarted = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
        Assert.Equal(week, await restarted.GetStringAsync(Week));
        Assert.Equal(groupB, await restarted.GetStringAsync(Week + "&abtest=B"));
    }

    // The week's every version, platform and test group, as a split of its own, is kept by the warm-up after the start
    // without a view asking for it: with the sessions' parts gone, a later start still shows each as a store that
    // worked it out on request does.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task After_a_start_each_split_of_one_value_is_kept_before_it_is_asked_for(StoreKind kind)
    {
        string[] splits = ["", "&version=0.9", "&version=1.0", "&version=1.1", "&os=Linux", "&os=Windows", "&abtest=A", "&abtest=B"];
        var expected = new List<string>();
        await using (var reference = await TestStore.CreateAsync(kind))
        {
            await using var service = await MetricsTests.StartOnWeekAsync(reference);
            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            foreach (var split in splits)
            {
                expected.Add(await client.GetStringAsync(Week + split));
            }
        }

        await using var test = await TestStore.CreateAsync(kind);
        await using (var service = await MetricsTests.StartOnWeekAsync(test))
        {
            await service.MetricsWarmedUp;
        }

        await test.ExecuteAsync("DELETE FROM rollup_sessions; DELETE FROM rollup_players");
        await using var again = await PublisherService.StartAsync(test.Options());
        using var restarted = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
        for (var i = 0; i < splits.Length; i++)
        {
            Assert.True(expected[i] == await restarted.GetStringAsync(Week + splits[i]), splits[i]);
        }
    }

    // Events that reach a day that is over after its figures were kept (an intake journal held back by a long
    // outage): the day's figures, the later days' weekly players and the cohorts before it follow them, both in the
    // service that kept the figures and after a restart.
    [Theory]
    [Store(StoreKind.Sqlite)]
    [Store(StoreKind.Postgres)]
    public async Task Events_that_reach_a_kept_day_late_change_its_figures(StoreKind kind)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using (var service = await MetricsTests.StartOnWeekAsync(test))
        {
            using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            var before = await JsonAnswers.GetAsync(client, Week);
            Assert.Equal([2, 2, 1, 1, 1, 1, 0], Figures(before, "dau"));
            Assert.Equal([2, 3, 3, 4, 4, 5, 5], Figures(before, "wau"));

            Assert.Equal(0.5, before.GetProperty("retention")[0].GetProperty("day1").GetDouble());

            // P2, who installed on Monday, plays on Tuesday too.
            await using (var store = await test.OpenAsync())
            {
                await store.AddAsync(
                    [HandWorkedWeek.Event("2026-03-03T09:00:00.000", "P2", "s2late", "SESSION_START", "1.0", "Linux", "B")], [], CancellationToken.None);
            }

            var after = await JsonAnswers.GetAsync(client, Week);
            Assert.Equal([2, 3, 1, 1, 1, 1, 0], Figures(after, "dau"));
            Assert.Equal([2, 3, 3, 4, 4, 5, 5], Figures(after, "wau"));
            Assert.Equal([0, 2, 1, 0, 1, 1, 0], Figures(after, "returningPlayers"));
            Assert.Equal(1.0, after.GetProperty("retention")[0].GetProperty("day1").GetDouble());
        }

        // A newcomer on Wednesday, written after the first service kept the week.
        await using (var store = await test.OpenAsync())
        {
            await store.AddAsync(
                [HandWorkedWeek.Event("2026-03-04T11:00:00.000", "P9", "s9", "SESSION_START", "1.0", "Linux", "A")], [], CancellationToken.None);
        }

        await using var again = await PublisherService.StartAsync(test.Options());
        using var restarted = new HttpClient { BaseAddress = new Uri(again.BaseUrl) };
        var late = await JsonAnswers.GetAsync(restarted, Week);
        Assert.Equal([2, 3, 2, 1, 1, 1, 0], Figures(late, "dau"));
        Assert.Equal([2, 3, 4, 5, 5, 6, 6], Figures(late, "wau"));
        Assert.Equal([2, 1, 1, 1, 0, 0, 0], Figures(late, "newPlayers"));
        Assert.Equal(1.0, late.GetProperty("retention")[0].GetProperty("day1").GetDouble());
    }

    private static List<long> Figures(JsonElement metrics, string name) =>
        [.. metrics.GetProperty("days").EnumerateArray().Select(d => d.GetProperty(name).GetInt64())];
}
