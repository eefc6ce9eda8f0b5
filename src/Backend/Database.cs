using Microsoft.Data.Sqlite;

namespace Skyhaul.Backend;

/// <summary>The service's SQLite file: opens connections and keeps the schema.</summary>
internal sealed class Database
{
    private readonly string _connectionString;

    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    /// <summary>Opens a new connection; each request uses its own.</summary>
    public async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    public async Task InitialiseAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        // WAL lets the lists be read while events are being written.
        var columns = string.Concat(AnalyticsFields.Keys.Select(key => $", {key} TEXT"));
        command.CommandText = $"""
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS analytics_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT NOT NULL,
                raw_query TEXT NOT NULL{columns});
            CREATE TABLE IF NOT EXISTS attribution_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT NOT NULL,
                name TEXT NOT NULL,
                device_id TEXT NOT NULL);
            """;
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Closes pooled connections so the file is released when the service stops.</summary>
    public void ReleaseConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
