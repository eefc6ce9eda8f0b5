/*
 * Writes each attribution event as one row of attribution_events and reads the newest rows back.
 * Each call opens its own connection through the given Database and disposes it at the end, and
 * every value travels as a parameter, never as part of the SQL text.
 */
namespace Skyhaul.Backend;

/// <summary>Stores attribution events and reads them back.</summary>
internal sealed class AttributionEventStore(Database database)
{
    public async Task AddAsync(string name, string deviceId, DateTimeOffset receivedAt, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText =
            "INSERT INTO attribution_events (received_at, name, device_id) VALUES ($received_at, $name, $device_id)";
        command.Parameters.AddWithValue("$received_at", ReceivedTime.Format(receivedAt));
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$device_id", deviceId);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAsync(int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // Newest means highest id, not latest received_at, so the order holds even when two events
        // share a time.
        command.CommandText =
            "SELECT id, received_at, name, device_id FROM attribution_events ORDER BY id DESC LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var events = new List<StoredAttributionEvent>();
        while (await reader.ReadAsync(ct))
        {
            // Read by position, so these indexes must follow the SELECT's column order: id 0,
            // received_at 1, name 2, device_id 3.
            events.Add(new StoredAttributionEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }

        return events;
    }
}
