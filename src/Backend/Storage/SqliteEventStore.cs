using Microsoft.Data.Sqlite;
using SQLitePCL;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The events in a SQLite file. One connection, kept open, does all the writing with prepared statements; reads
/// open pooled connections of their own, which WAL lets run beside the writer.
/// </summary>
internal sealed class SqliteEventStore : SqlEventStore
{
    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    // The WAL's size under a steady load; in a quiet game it never gets near.
    private const long WalStartOverBytes = 128L * 1024 * 1024;

    // The largest file whose every page the start reads back: a few seconds at most.
    private const long FullCheckBytes = 512L * 1024 * 1024;

    private readonly Lock _writeLock = new();
    private readonly string _connectionString;
    private SqliteCheckpoints? _checkpoints;
    private sqlite3? _writer;
    private SqliteInsert? _insertAnalytics;
    private SqliteInsert? _insertAttribution;
    private SqliteWriteTransaction? _transaction;
    private sqlite3_stmt? _startJournalPosition;
    private sqlite3_stmt? _moveJournalPosition;
    private SqliteRollups? _rollups;
    private SqliteReachRollups? _reach;

    private SqliteEventStore(string connectionString)
        : base(SqliteFactory.Instance.CreateDataSource(connectionString))
    {
        _connectionString = connectionString;
    }

    /// <summary>
    /// Opens the file, making it and its tables when missing. A file that is not a database is moved aside with
    /// one warning and a new one is made, so a damaged file never blocks the start.
    /// </summary>
    public static async Task<SqliteEventStore> OpenAsync(string path, ILogger logger, CancellationToken ct)
    {
        try
        {
            return await OpenOnceAsync(path, logger, ct);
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
                "The event database {Path} could not be read ({Reason}); it was moved to {Aside}, kept for recovery, and a new one was made",
                path, e.Message, aside);
            return await OpenOnceAsync(path, logger, ct);
        }
    }

    // SQLite has one writer at a time.
    public override int BatchesAtOnce => 1;

    // The one writer sets the pace of a heavy intake: a larger batch spreads each commit's pages written to the WAL
    // (the rollups' rows, the indexes' last pages) over more events. Measured with many players' traffic at 200
    // connections, with the larger cache below: 1024 → 4096 took the service from 83,000 to 95,000 events a second.
    public override int BatchEvents => 4096;

    // The row in the writer's form, made before it reaches the writer.
    public override NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => stored with { Row = AnalyticsRow(stored) };

    public override GroupedBatch Group(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution)
    {
        var grouped = base.Group(analytics, attribution);
        return new GroupedBatch(grouped.Rollups, grouped.Reach) { SqliteRows = SqliteRollupRows.Of(grouped.Rollups) };
    }

    public override Task AddAsync(
        IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, GroupedBatch? grouped, CancellationToken ct)
    {
        grouped ??= Group(analytics, attribution);
        var (rollups, reach) = (grouped.Rollups, grouped.Reach);
        lock (_writeLock)
        {
            _transaction!.Run(() =>
            {
                _insertAnalytics!.Run(analytics, static stored => stored.Row as byte[] ?? AnalyticsRow(stored));
                // The batch's rows took the highest ids, the last one given out to this connection.
                _rollups!.Apply(rollups, raw.sqlite3_last_insert_rowid(_writer), grouped.SqliteRows);
                _reach!.Apply(reach);
                _insertAttribution!.Run(
                    attribution, static stored => SqliteInsert.Encode([ReceivedTime.Format(stored.ReceivedAt), stored.Name, stored.DeviceId]));
                if (applied is { } position)
                {
                    SaveJournalPositionOnWriter(position);
                }
            });
        }

        Known.AddAll(rollups.Players.Keys);
        return Task.CompletedTask;
    }

    public override async ValueTask DisposeAsync()
    {
        if (_checkpoints is not null)
        {
            await _checkpoints.DisposeAsync();
        }

        lock (_writeLock)
        {
            _insertAnalytics?.Dispose();
            _insertAttribution?.Dispose();
            _transaction?.Dispose();
            _startJournalPosition?.Dispose();
            _moveJournalPosition?.Dispose();
            _rollups?.Dispose();
            _reach?.Dispose();
            _writer?.Dispose();
            _writer = null;
        }

        await base.DisposeAsync();
        // Pooled read connections would keep the file open after the service stops.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static async Task<SqliteEventStore> OpenOnceAsync(string path, ILogger logger, CancellationToken ct)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        return await InitialisedAsync(new SqliteEventStore(connectionString), store => store.InitialiseAsync(path, logger, ct));
    }

    private async Task InitialiseAsync(string path, ILogger logger, CancellationToken ct)
    {
        await using (var setUp = new SqliteConnection(_connectionString))
        {
            await setUp.OpenAsync(ct);
            await ThrowIfDamagedAsync(setUp, path, ct);
            await using var command = setUp.CreateCommand();
            // WAL lets the lists be read while events are written. Pages of 8 KB (a new file's; an existing file keeps
            // its own): the writer appends about a kilobyte per event and SQLite writes the WAL a page at a time, so
            // half the system calls of 4 KB pages (8 KB and 16 KB measured alike; 4 KB about 7 % slower).
            var columns = string.Concat(AnalyticsFields.Keys.Select(key => $", {key} TEXT"));
            command.CommandText = $"""
                PRAGMA busy_timeout=5000;
                PRAGMA page_size=8192;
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
                {CreateJournalPositions}
                """;
            await command.ExecuteNonQueryAsync(ct);
            // The check only reads, so another service writing to the same file goes on meanwhile; a rebuild
            // takes the write lock and checks again under it.
            bool sound;
            await using (var reading = setUp.BeginTransaction(deferred: true))
            {
                sound = await RollupSchema.IsSoundAsync(setUp, reading, ct);
            }

            if (!sound)
            {
                var rebuilding = System.Diagnostics.Stopwatch.StartNew();
                await using var transaction = (SqliteTransaction)await setUp.BeginTransactionAsync(ct);
                var rebuilt = await RollupSchema.EnsureAsync(setUp, transaction, null, ct);
                await transaction.CommitAsync(ct);
                LogRebuilt(logger, rebuilt, rebuilding.Elapsed);
            }
        }

        _writer = OpenWriter(path);
        _rollups = new SqliteRollups(_writer);
        _reach = new SqliteReachRollups(_writer);
        _insertAnalytics = new SqliteInsert(_writer, "analytics_events", AnalyticsColumns);
        _insertAttribution = new SqliteInsert(_writer, "attribution_events", AttributionColumns);
        _transaction = new SqliteWriteTransaction(_writer);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_writer, StartJournalPosition, out _startJournalPosition), _writer);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_writer, MoveJournalPosition, out _moveJournalPosition), _writer);
        _checkpoints = new SqliteCheckpoints(_connectionString, _writeLock, WalStartOverBytes);
    }

    // A damaged page would otherwise show only when a write or a read meets it: the writer then fails every second
    // for ever and the reads hang. A file up to FullCheckBytes has its every page read by the quick check (about a
    // second per few hundred MB) to find broken pages and trees; a larger one, where that would take minutes, has the
    // edges of each tree read (SqliteEdgeCheck). A damaged file is set aside like one that is not a database at all.
    private static async Task ThrowIfDamagedAsync(SqliteConnection connection, string path, CancellationToken ct)
    {
        var problems = new List<string>();
        if (new FileInfo(path).Length > FullCheckBytes)
        {
            problems.AddRange(await SqliteEdgeCheck.ProblemsAsync(connection, ct));
            if (problems.Count == 0)
            {
                return;
            }
        }
        else
        {
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(3)";
            await using var reader = await check.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // One line in the log: a row can hold several lines of its own.
                problems.Add(reader.GetString(0).ReplaceLineEndings(" "));
            }
        }

        if (problems is not ["ok"])
        {
            throw new SqliteException($"the check at start found it damaged: {string.Join("; ", problems.Take(3))}", Corrupt);
        }
    }

    // Inside the batch's transaction: a conflict rolls the batch back with it. A commit here is in the WAL file, which
    // the service's own death does not lose, so a batch is never confirmed early (Flush changes nothing).
    private void SaveJournalPositionOnWriter(JournalPosition position)
    {
        var statement = position.From == 0 ? _startJournalPosition! : _moveJournalPosition!;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(statement, 1, position.Position), _writer);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(statement, 2, position.JournalId), _writer);
        if (position.From != 0)
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(statement, 3, position.From), _writer);
        }

        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(result, _writer);
        }

        if (raw.sqlite3_changes(_writer) != 1)
        {
            throw new JournalPositionConflictException(position);
        }
    }

    private static byte[] AnalyticsRow(NewAnalyticsEvent stored) =>
        SqliteInsert.Encode([ReceivedTime.Format(stored.ReceivedAt), stored.RawQuery, .. stored.Values]);

    // The writer's connection, opened without SQLite's lock around each call ("multi-thread" mode): only the writer
    // uses it, under _writeLock, and a lock per bound value is a tenth of the writer's work.
    // synchronous=NORMAL: in WAL mode a commit has been written to the WAL file before it returns, which the
    // operating system keeps when the service is killed (kill -9 or a crash); only a power cut or a crash of the whole
    // machine can lose the last commits, and FULL would add a disk flush to every commit to cover that. busy_timeout:
    // another process on the same file (a second service, a reader) waits instead of failing. No automatic
    // checkpoints: they would stall the writer for a disk flush; SqliteCheckpoints does them beside it. A cache of
    // 64 MB rather than 2: the pages of the rollups' and indexes' trees that every batch touches stay in it, where
    // the default kept reading them back from the operating system.
    private static sqlite3 OpenWriter(string path)
    {
        var result = raw.sqlite3_open_v2(path, out var writer, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_NOMUTEX, null);
        try
        {
            SqliteException.ThrowExceptionForRC(result, writer);
            SqliteException.ThrowExceptionForRC(
                raw.sqlite3_exec(writer, "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536;"), writer);
            return writer;
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }
}
