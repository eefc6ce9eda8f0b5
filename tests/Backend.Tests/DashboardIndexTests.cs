/*
 * Checks that a service start brings the indexes of an existing SQLite file to the expected set.
 * The test starts and stops the service once to create the tables, adds three extra indexes by
 * hand, and starts it again to have them dropped. It then opens the file directly and uses
 * ColumnAsync to read both the index names and a query plan.
 */
using Microsoft.Data.Sqlite;
using Skyhaul.Backend.Dashboard;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The indexes of an SQLite file: only those the event list and the rollups' rebuild seek on.</summary>
public sealed class DashboardIndexTests
{
    [Fact]
    public async Task An_older_files_indexes_that_the_rollups_replaced_are_dropped_at_start()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        // This start exists only to create analytics_events, without which the CREATE INDEX
        // statements would fail.
        await (await PublisherService.StartAsync(store.Options())).DisposeAsync();
        await store.ExecuteAsync("""
            CREATE INDEX ix_analytics_user ON analytics_events (user_uid, id);
            CREATE INDEX ix_analytics_show_comment ON analytics_events (event, comment, id) WHERE event IN ('SHOW_RV_CALLED');
            CREATE INDEX ix_analytics_event_comment ON analytics_events (event, comment, id);
            """);

        await (await PublisherService.StartAsync(store.Options())).DisposeAsync();

        await using var connection = new SqliteConnection(
            $"Data Source={Path.Combine(store.Options().DataDirectory, PublisherService.DatabaseFileName)};Pooling=False");
        await connection.OpenAsync();
        // The whole list is compared, so a leftover index fails the test just as a missing one
        // does.
        Assert.Equal(
            ["ix_analytics_event", "ix_analytics_received"],
            await ColumnAsync(connection, "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'analytics_events' ORDER BY name"));
        // EXPLAIN QUERY PLAN describes the query without running it, so an empty table does not
        // matter. The plan must name the event index, which shows that filtering by event with an
        // upper id does not scan the whole table.
        var plan = await ColumnAsync(connection, "EXPLAIN QUERY PLAN SELECT id FROM analytics_events WHERE event = @event AND id <= @high ORDER BY id DESC LIMIT 51",
            ("@event", "SHOW_RV_CALLED"), ("@high", 100));
        Assert.Contains(plan, step => step.Contains("INDEX ix_analytics_event", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs one query and returns the last column of each row as text, in the order the query
    /// gives. That column must not be null, as GetString throws on a null.
    /// </summary>
    private static async Task<List<string>> ColumnAsync(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        var values = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // A plan's step is its last column; a list of names has only one.
            values.Add(reader.GetString(reader.FieldCount - 1));
        }

        return values;
    }
}
