/*
 * Builds a single publisher database out of many. The service is started and stopped once to
 * create the tables, then the rows of both event tables are read from each player's file into
 * memory, and finally they are inserted in time order within one transaction. Holding all rows
 * first is what allows sorting across players.
 */
using Microsoft.Data.Sqlite;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.PlayedDays;

/// <summary>Copies the events of every player's publisher database into one, in the order they were received.</summary>
internal static class DatabaseMerge
{
    /// <summary>
    /// Returns the number of analytics events alone; attribution events are copied but not counted.
    /// </summary>
    public static async Task<int> IntoAsync(string output, IEnumerable<string> playerFolders)
    {
        // The service makes the schema; the events then go in directly, ids following the times as in a live service.
        await (await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = output })).DisposeAsync();
        // The same list serves the SELECT and the INSERT, so values line up by position. The time
        // must stay first because Insert sorts on column 0.
        var columns = string.Join(", ", ["received_at", "raw_query", .. AnalyticsFields.Keys]);
        var analytics = new List<object?[]>();
        var attribution = new List<object?[]>();
        foreach (var folder in playerFolders)
        {
            using var source = Open(Path.Combine(folder, "publisher", PublisherService.DatabaseFileName), SqliteOpenMode.ReadOnly);
            analytics.AddRange(Rows(source, $"SELECT {columns} FROM analytics_events"));
            attribution.AddRange(Rows(source, "SELECT received_at, name, device_id FROM attribution_events"));
        }

        using var target = Open(Path.Combine(output, PublisherService.DatabaseFileName), SqliteOpenMode.ReadWrite);
        // Commands created on this connection join the transaction by themselves. If an insert
        // throws, disposal rolls back both tables.
        using var transaction = target.BeginTransaction();
        Insert(target, $"INSERT INTO analytics_events ({columns}) VALUES ", 2 + AnalyticsFields.Keys.Count, analytics);
        Insert(target, "INSERT INTO attribution_events (received_at, name, device_id) VALUES ", 3, attribution);
        transaction.Commit();
        return analytics.Count;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        // Without pooling, disposing the connection really closes the database file.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs lazily, so the rows must be consumed while the connection is open, as AddRange does.
    /// </summary>
    private static IEnumerable<object?[]> Rows(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetString(i);
            }

            yield return row;
        }
    }

    /// <summary>
    /// The width must equal the number of columns named in the SQL; 3 yields ($p0, $p1, $p2). The
    /// sort is stable, so events with equal times keep the order of the player folders.
    /// </summary>
    private static void Insert(SqliteConnection connection, string sql, int width, List<object?[]> rows)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = sql + "(" + string.Join(", ", Enumerable.Range(0, width).Select(i => "$p" + i)) + ")";
        var parameters = Enumerable.Range(0, width).Select(i => insert.Parameters.Add("$p" + i, SqliteType.Text)).ToArray();
        // received_at is first and sorts as text: every time has the same fixed format.
        foreach (var row in rows.OrderBy(r => (string)r[0]!, StringComparer.Ordinal))
        {
            for (var i = 0; i < width; i++)
            {
                // A plain null counts as an unset parameter and would throw, so SQL NULL needs
                // DBNull.
                parameters[i].Value = row[i] ?? DBNull.Value;
            }

            insert.ExecuteNonQuery();
        }
    }
}
