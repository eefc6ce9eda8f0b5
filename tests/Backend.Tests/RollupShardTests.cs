using Npgsql;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>Counters kept in shards: batches side by side never wait on each other's counters, and a count is the sum of its shards.</summary>
public sealed class RollupShardTests
{
    // Another instance's batch in flight, that has counted and not yet committed, holds shard 0 and the rows of every
    // counter in it: the service's batches count into another shard and go on (counting into the held rows they
    // would wait until it ends), and every count, its shards added up, equals a recount, in the tables and on the
    // dashboard.
    [Theory]
    [Store(StoreKind.Postgres, Journal = true)]
    [Store(StoreKind.Postgres, Journal = false)]
    public async Task A_batch_beside_one_holding_the_counters_counts_into_a_shard_of_its_own(StoreKind kind, bool journal)
    {
        await using var test = await TestStore.CreateAsync(kind);
        await using var service = await PublisherService.StartAsync(test.Options(journal: journal));
        // Without the journal an answer waits for its commit: a batch stuck behind the held rows would hold it here.
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(20) };
        await SendAsync(client, "first", 8);
        await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents);
        await using (var other = new NpgsqlConnection(test.ConnectionString))
        {
            await other.OpenAsync();
            await using var batch = await other.BeginTransactionAsync();
            // Tests side by side in the same database take shards too, so the one held here is whichever was free.
            var shard = await ScalarAsync(other, RollupShards.Take);
            var held = $"SELECT (SELECT sum(events) FROM rollup_minutes WHERE shard = {shard}), (SELECT sum(events) FROM rollup_days WHERE shard = {shard})";
            var before = await test.ReadRowsAsync(held);
            await ScalarAsync(other, $"UPDATE rollup_minutes SET events = events WHERE shard = {shard}");
            await ScalarAsync(other, $"UPDATE rollup_days SET events = events WHERE shard = {shard}");

            await SendAsync(client, "second", 12);
            // With the journal a read waits for the store to hold what was answered, and answers 503 past 5 s.
            await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents);
            // The held shard counted none of the second events.
            Assert.Equal(before, await test.ReadRowsAsync(held));
            await batch.RollbackAsync();
        }

        await RollupTests.AssertMatchTheEventsAsync(test, milestones: false);
        var overview = await JsonAnswers.GetAsync(client, "/api/dashboard/overview");
        Assert.Equal(
            [("AD_LOADED_RV", 11L), ("SESSION_END", 2L), ("SESSION_START", 2L), ("SHOW_RV_CALLED", 5L)],
            overview.GetProperty("byName").EnumerateArray().Select(n => (n.GetProperty("name").GetString(), n.GetProperty("count").GetInt64())).Order());
        var minutes = await JsonAnswers.GetAsync(client, "/api/dashboard/timeline?bucket=minute");
        Assert.Equal(20, minutes.GetProperty("buckets").EnumerateArray().Sum(b => b.GetProperty("count").GetInt64()));
    }

    // One session of events, each answered 2xx.
    private static async Task SendAsync(HttpClient client, string session, int events)
    {
        for (var i = 0; i < events; i++)
        {
            var name = i == 0 ? "SESSION_START" : i == events - 1 ? "SESSION_END" : i % 3 == 0 ? "SHOW_RV_CALLED" : "AD_LOADED_RV";
            var query = EventQuery.Build(
                ("event", name), ("comment", "Ready"), ("user_uid", "player-" + session), ("session_uid", session),
                ("game_version", "1.0"), ("os_info", "Linux"), ("ab_test", "A"));
            (await client.GetAsync(EventQuery.Path(query))).EnsureSuccessStatusCode();
        }
    }

    private static async Task<string?> ScalarAsync(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToString(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
