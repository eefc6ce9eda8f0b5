/*
 * Reads the analytics_events table of a publisher database into memory, so tests can compare what
 * the dashboard shows with the rows themselves. Read opens the file, copies the rows and closes it
 * again; the counting members then work on that snapshot and do not see later events.
 */
using Microsoft.Data.Sqlite;

namespace Skyhaul.Dashboard.Tests;

/// <summary>The analytics events exactly as the database holds them, read straight from the file.</summary>
public sealed record StoredEvents(IReadOnlyList<StoredEvents.Row> Rows)
{
    public static StoredEvents Read(string databasePath)
    {
        // Read-only mode keeps the check from changing or creating the database. With pooling off,
        // disposing the connection really closes the file, which could otherwise block deletion of
        // its folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, event, user_uid, comment, event_num_value, received_at FROM analytics_events";
        using var reader = command.ExecuteReader();
        var rows = new List<Row>();
        while (reader.Read())
        {
            rows.Add(new Row(reader.GetInt64(0), reader.GetString(1), Text(reader, 2), Text(reader, 3), Text(reader, 4), reader.GetString(5)));
        }

        return new StoredEvents(rows);
    }

    /// <summary>
    /// A null comment means any comment; rows stored with no comment can't be counted separately.
    /// </summary>
    public long Count(string eventName, string? comment = null) =>
        Rows.Count(r => r.Event == eventName && (comment is null || r.Comment == comment));

    /// <summary>
    /// Rows without a user_uid are left out instead of counting as one more device.
    /// </summary>
    public long Devices => Rows.Where(r => r.UserUid is not null).Select(r => r.UserUid).Distinct().Count();

    public Dictionary<string, long> ByName => Rows.GroupBy(r => r.Event).ToDictionary(g => g.Key, g => (long)g.Count());

    private static string? Text(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public sealed record Row(long Id, string Event, string? UserUid, string? Comment, string? NumValue, string ReceivedAt);
}
