using Microsoft.Data.Sqlite;

namespace Skyhaul.Backend;

/// <summary>
/// The events in a SQLite file. One connection, kept open, does all the writing with prepared statements; reads
/// open pooled connections of their own, which WAL lets run beside the writer.
/// </summary>
internal sealed class SqliteEventStore : SqlEventStore
{
    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private static readonly string s_insertAnalytics = InsertSql("analytics_events", AnalyticsColumns);
    private static readonly string s_insertAttribution = InsertSql("attribution_events", AttributionColumns);

    private readonly Lock _writeLock = new();
    private readonly string _connectionString;
    private SqliteConnection? _writer;
    private SqliteCommand? _insertAnalytics;
    private SqliteCommand? _insertAttribution;

    private SqliteEventStore(string connectionString)
        : base(SqliteFactory.Instance.CreateDataSource(connectionString)) => _connectionString = connectionString;

    /// <summary>
    /// Opens the file, making it and its tables when missing. A file that is not a database is moved aside with
    /// one warning and a new one is made, so a damaged file never blocks the start.
    /// </summary>
    public static async Task<SqliteEventStore> OpenAsync(string path, ILogger logger, CancellationToken ct)
    {
        try
        {
            return await OpenOnceAsync(path, ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                // The journal files belong to the damaged file; left behind they would be read into the new one.
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }

            logger.LogWarning(
                "The event database {Path} could not be read ({Reason}); it was moved to {Aside} and a new one was made",
                path, e.Message, aside);
            return await OpenOnceAsync(path, ct);
        }
    }

    public override Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct)
    {
        lock (_writeLock)
        {
            using var transaction = _writer!.BeginTransaction();
            _insertAnalytics!.Transaction = transaction;
            _insertAttribution!.Transaction = transaction;
            foreach (var stored in analytics)
            {
                var values = _insertAnalytics.Parameters;
                values[0].Value = ReceivedTime.Format(stored.ReceivedAt);
                values[1].Value = stored.RawQuery;
                for (var i = 0; i < AnalyticsFields.Keys.Count; i++)
                {
                    values[2 + i].Value = stored.Fields.TryGetValue(AnalyticsFields.Keys[i], out var value) ? value : DBNull.Value;
                }

                _insertAnalytics.ExecuteNonQuery();
            }

            foreach (var stored in attribution)
            {
                var values = _insertAttribution.Parameters;
                values[0].Value = ReceivedTime.Format(stored.ReceivedAt);
                values[1].Value = stored.Name;
                values[2].Value = stored.DeviceId;
                _insertAttribution.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        return Task.CompletedTask;
    }

    public override async ValueTask DisposeAsync()
    {
        lock (_writeLock)
        {
            _insertAnalytics?.Dispose();
            _insertAttribution?.Dispose();
            _writer?.Dispose();
            _writer = null;
        }

        await base.DisposeAsync();
        // Pooled read connections would keep the file open after the service stops.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static async Task<SqliteEventStore> OpenOnceAsync(string path, CancellationToken ct)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        var store = new SqliteEventStore(connectionString);
        try
        {
            await store.InitialiseAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private async Task InitialiseAsync(CancellationToken ct)
    {
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(ct);
        await using (var command = _writer.CreateCommand())
        {
            // WAL lets the lists be read while events are written. synchronous=NORMAL: in WAL mode a commit has
            // been written to the WAL file before it returns, which the operating system keeps when the service is
            // killed (kill -9 or a crash); only a power cut or a crash of the whole machine can lose the last
            // commits, and FULL would add a disk flush to every commit to cover that. busy_timeout: another process
            // on the same file (a second service, a reader) waits instead of failing.
            var columns = string.Concat(AnalyticsFields.Keys.Select(key => $", {key} TEXT"));
            command.CommandText = $"""
                PRAGMA journal_mode=WAL;
                PRAGMA synchronous=NORMAL;
                PRAGMA busy_timeout=5000;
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

        _insertAnalytics = PrepareInsert(s_insertAnalytics, AnalyticsColumns);
        _insertAttribution = PrepareInsert(s_insertAttribution, AttributionColumns);
    }

    private SqliteCommand PrepareInsert(string sql, IReadOnlyList<string> columns)
    {
        var command = _writer!.CreateCommand();
        command.CommandText = sql;
        foreach (var column in columns)
        {
            command.Parameters.Add("@" + column, SqliteType.Text);
        }

        command.Prepare();
        return command;
    }

    private static string InsertSql(string table, IReadOnlyList<string> columns) =>
        $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select(c => "@" + c))})";
}
