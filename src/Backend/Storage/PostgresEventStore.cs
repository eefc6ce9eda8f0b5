using Npgsql;
using NpgsqlTypes;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The events in a PostgreSQL database that any number of service instances share. Ids come from the server, so
/// instances never collide. A batch goes in with one commit: a statement per table, the rows passed as arrays, or a
/// binary COPY for a large batch of analytics events. A batch from an intake journal moves the journal's position in
/// the same transaction, and need not wait for the server's WAL flush (<see cref="JournalPosition.Flush"/>).
/// </summary>
internal sealed class PostgresEventStore : SqlEventStore
{
    // Any fixed number: instances starting together take it in turn, as CREATE TABLE IF NOT EXISTS is not safe
    // against another session doing the same at the same moment.
    private const long SchemaLockKey = 0x536B7968_61756C;

    // From this many rows COPY's cheaper insert outweighs its second round trip (it waits for the server to accept
    // the data before sending it).
    private const int CopyFromRows = 16;

    // For this transaction only, like SET LOCAL; a SELECT, so it is prepared like the batch's other statements.
    private const string CommitWithoutFlush = "SELECT set_config('synchronous_commit', 'off', true)";

    // The batch's statements, parsed and planned once per connection rather than for every batch.
    private const int PreparedStatements = 8;

    private static readonly string s_insertAnalytics = InsertSql("analytics_events", AnalyticsColumns);
    private static readonly string s_insertAttribution = InsertSql("attribution_events", AttributionColumns);
    private static readonly string s_copyAnalytics =
        $"COPY analytics_events ({string.Join(", ", AnalyticsColumns)}) FROM STDIN (FORMAT BINARY)";

    private PostgresEventStore(NpgsqlDataSource dataSource)
        : base(dataSource)
    {
    }

    /// <summary>Connects and makes the tables when missing.</summary>
    public static async Task<PostgresEventStore> OpenAsync(string connectionString, CancellationToken ct, ILogger? logger = null)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
        {
            builder.ConnectionStringBuilder.MaxAutoPrepare = PreparedStatements;
        }

        return await InitialisedAsync(new PostgresEventStore(builder.Build()), store => store.InitialiseAsync(logger, ct));
    }

    // Several batches in flight keep the server busy while each waits for its round trips and commit.
    public override int BatchesAtOnce => 4;

    public override async Task AddAsync(
        IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, GroupedBatch? grouped, CancellationToken ct)
    {
        grouped ??= Group(analytics, attribution);
        var (rollups, reach) = (grouped.Rollups, grouped.Reach);
        await using var connection = (NpgsqlConnection)await DataSource.OpenConnectionAsync(ct);
        if (applied is not { } position)
        {
            if (attribution.Count == 0 && analytics.Count >= CopyFromRows)
            {
                // The COPY and the rollups' statements in one transaction.
                await using var copying = await connection.BeginTransactionAsync(ct);
                await CopyAsync(connection, analytics, ct);
                await using var counted = new NpgsqlBatch(connection, copying);
                PostgresRollups.AddTo(counted, rollups);
                PostgresReachRollups.AddTo(counted, reach, sharded: !rollups.IsEmpty);
                await counted.ExecuteNonQueryAsync(ct);
                await copying.CommitAsync(ct);
                Known.AddAll(rollups.Players.Keys);
                return;
            }

            // No explicit transaction, so no BEGIN and COMMIT of their own: the server runs the statements sent
            // together as one transaction, all or nothing, and commits it before it answers.
            await using var alone = new NpgsqlBatch(connection);
            AddInserts(alone, analytics, attribution, copied: false);
            PostgresRollups.AddTo(alone, rollups);
            PostgresReachRollups.AddTo(alone, reach, sharded: !rollups.IsEmpty);
            await alone.ExecuteNonQueryAsync(ct);
            Known.AddAll(rollups.Players.Keys);
            return;
        }

        // The events and the journal's position in one transaction: both or neither.
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var copied = analytics.Count >= CopyFromRows;
        if (copied)
        {
            await CopyAsync(connection, analytics, ct);
        }

        await using var batch = new NpgsqlBatch(connection, transaction);
        AddInserts(batch, analytics, attribution, copied);
        PostgresRollups.AddTo(batch, rollups);
        PostgresReachRollups.AddTo(batch, reach, sharded: !rollups.IsEmpty);
        if (!position.Flush)
        {
            // This commit alone skips the wait for the WAL flush; the next flushed commit covers it, as the WAL is
            // flushed in order.
            batch.BatchCommands.Add(new NpgsqlBatchCommand(CommitWithoutFlush));
        }

        var save = new NpgsqlBatchCommand(position.From == 0 ? StartJournalPosition : MoveJournalPosition);
        save.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = position.Position });
        save.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = position.JournalId });
        if (position.From != 0)
        {
            save.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = position.From });
        }

        batch.BatchCommands.Add(save);
        await batch.ExecuteNonQueryAsync(ct);
        if (save.RecordsAffected != 1)
        {
            // Disposing the transaction uncommitted rolls the batch back.
            throw new JournalPositionConflictException(position);
        }

        await transaction.CommitAsync(ct);
        Known.AddAll(rollups.Players.Keys);
    }

    private async Task InitialiseAsync(ILogger? logger, CancellationToken ct)
    {
        await using var connection = (NpgsqlConnection)await DataSource.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var columns = string.Concat(AnalyticsFields.Keys.Select(key => $", {key} TEXT"));
        await using var command = new NpgsqlCommand(
            $"""
            SELECT pg_advisory_xact_lock(@key);
            CREATE TABLE IF NOT EXISTS analytics_events (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                received_at TEXT NOT NULL,
                raw_query TEXT NOT NULL{columns});
            CREATE TABLE IF NOT EXISTS attribution_events (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                received_at TEXT NOT NULL,
                name TEXT NOT NULL,
                device_id TEXT NOT NULL);
            {CreateJournalPositions}
            """,
            connection,
            transaction);
        command.Parameters.AddWithValue("key", SchemaLockKey);
        await command.ExecuteNonQueryAsync(ct);
        // Other instances may be writing meanwhile: a rebuild holds their inserts back until it commits.
        var rebuilding = System.Diagnostics.Stopwatch.StartNew();
        var rebuilt = await RollupSchema.EnsureAsync(connection, transaction, "LOCK TABLE analytics_events IN SHARE ROW EXCLUSIVE MODE", ct);
        if (rebuilt is not null)
        {
            // Tables made anew have no statistics until autovacuum comes by, a minute or more later; meanwhile the
            // planner takes them for empty and a day's range read on the dashboard took ten times as long.
            await using var analyse = new NpgsqlCommand("ANALYZE " + string.Join(", ", RollupSchema.Tables), connection, transaction);
            await analyse.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        LogRebuilt(logger, rebuilt, rebuilding.Elapsed);
    }

    // One statement: outside a transaction its own one, committed and flushed before the server confirms it; inside
    // one, part of it. A COPY left unfinished (an exception on the way) is rolled back.
    private static async Task CopyAsync(NpgsqlConnection connection, IReadOnlyList<NewAnalyticsEvent> analytics, CancellationToken ct)
    {
        await using var importer = await connection.BeginBinaryImportAsync(s_copyAnalytics, ct);
        foreach (var stored in analytics)
        {
            await importer.StartRowAsync(ct);
            await importer.WriteAsync(ReceivedTime.Format(stored.ReceivedAt), NpgsqlDbType.Text, ct);
            await importer.WriteAsync(stored.RawQuery, NpgsqlDbType.Text, ct);
            foreach (var value in stored.Values)
            {
                if (value is null)
                {
                    await importer.WriteNullAsync(ct);
                }
                else
                {
                    await importer.WriteAsync(value, NpgsqlDbType.Text, ct);
                }
            }
        }

        await importer.CompleteAsync(ct);
    }

    // The analytics rows (unless a COPY took them) and the attribution rows, a statement each.
    private static void AddInserts(NpgsqlBatch batch, IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, bool copied)
    {
        if (analytics.Count > 0 && !copied)
        {
            var columns = new string?[AnalyticsColumns.Count][];
            for (var c = 0; c < columns.Length; c++)
            {
                columns[c] = new string?[analytics.Count];
            }

            for (var row = 0; row < analytics.Count; row++)
            {
                var stored = analytics[row];
                columns[0][row] = ReceivedTime.Format(stored.ReceivedAt);
                columns[1][row] = stored.RawQuery;
                for (var i = 0; i < AnalyticsFields.Keys.Count; i++)
                {
                    columns[2 + i][row] = stored.Values[i];
                }
            }

            batch.BatchCommands.Add(Insert(s_insertAnalytics, columns));
        }

        if (attribution.Count > 0)
        {
            string?[][] columns =
            [
                [.. attribution.Select(e => ReceivedTime.Format(e.ReceivedAt))],
                [.. attribution.Select(e => e.Name)],
                [.. attribution.Select(e => e.DeviceId)],
            ];
            batch.BatchCommands.Add(Insert(s_insertAttribution, columns));
        }
    }

    private static NpgsqlBatchCommand Insert(string sql, string?[][] columns)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var column in columns)
        {
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = column });
        }

        return command;
    }

    // unnest over several arrays in FROM yields their rows side by side, in order. Positional parameters: the SQL
    // goes to the server as it stands, with nothing to rewrite per batch.
    private static string InsertSql(string table, IReadOnlyList<string> columns) =>
        $"INSERT INTO {table} ({string.Join(", ", columns)}) SELECT * FROM unnest({string.Join(", ", columns.Select((_, c) => $"${c + 1}"))})";
}
