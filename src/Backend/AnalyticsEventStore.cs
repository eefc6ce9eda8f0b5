/*
 * Writes each analytics event as one row of analytics_events and reads the newest rows back. Both
 * SQL texts are built once from AnalyticsFields.Keys, so that list decides the columns, the
 * parameter names and the order in which a row is read. Each call opens its own connection through
 * the given Database and disposes it at the end, so nothing is carried from one call to the next.
 */
namespace Skyhaul.Backend;

/// <summary>Stores analytics events and reads them back.</summary>
internal sealed class AnalyticsEventStore(Database database)
{
    // Column names come only from the fixed key list; every value goes in as a parameter.
    private static readonly string s_insert =
        "INSERT INTO analytics_events (received_at, raw_query"
        + string.Concat(AnalyticsFields.Keys.Select(key => ", " + key))
        + ") VALUES ($received_at, $raw_query"
        + string.Concat(AnalyticsFields.Keys.Select(key => ", $" + key))
        + ")";

    /// <summary>
    /// The three fixed columns take positions 0 to 2 and the keys follow in list order.
    /// ReadNewestAsync reads by position, so a column added before the keys would shift its
    /// offsets.
    /// </summary>
    private static readonly string s_selectNewest =
        "SELECT id, received_at, raw_query"
        + string.Concat(AnalyticsFields.Keys.Select(key => ", " + key))
        + " FROM analytics_events ORDER BY id DESC LIMIT $limit";

    public async Task AddAsync(AnalyticsQuery query, string rawQuery, DateTimeOffset receivedAt, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = s_insert;
        command.Parameters.AddWithValue("$received_at", ReceivedTime.Format(receivedAt));
        command.Parameters.AddWithValue("$raw_query", rawQuery);
        foreach (var key in AnalyticsFields.Keys)
        {
            // A key missing from the fields becomes NULL, which stays distinct from an empty text.
            command.Parameters.AddWithValue("$" + key, query.Fields.TryGetValue(key, out var value) ? value : DBNull.Value);
        }

        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAsync(int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = s_selectNewest;
        command.Parameters.AddWithValue("$limit", limit);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var events = new List<StoredAnalyticsEvent>();
        while (await reader.ReadAsync(ct))
        {
            var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
            for (var i = 0; i < AnalyticsFields.Keys.Count; i++)
            {
                // The offset skips the fixed columns: game_name (index 0) is read from column 3,
                // ab_test (index 16) from column 19. GetString fails on NULL, hence the test
                // first; the key is still entered, with null.
                fields[AnalyticsFields.Keys[i]] = reader.IsDBNull(3 + i) ? null : reader.GetString(3 + i);
            }

            events.Add(new StoredAnalyticsEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), fields));
        }

        return events;
    }
}
