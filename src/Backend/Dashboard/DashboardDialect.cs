using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// What the dashboard's SQL needs to know about the store it reads. The queries themselves are portable (named
/// @parameters, LIMIT, WITH RECURSIVE, and time buckets cut in code rather than by date functions); both stores keep
/// received_at as the same sortable text, so what differs is how the indexes are made.
/// </summary>
internal abstract class DashboardDialect
{
    public static readonly DashboardDialect Sqlite = new SqliteDialect();

    public static readonly DashboardDialect Postgres = new PostgresDialect();

    /// <summary>The parameter value to compare with the received_at column.</summary>
    public virtual object TimeValue(DateTimeOffset time) => ReceivedTime.Format(time);

    /// <summary>Reads a received_at value back.</summary>
    public virtual DateTimeOffset ReadTime(DbDataReader reader, int ordinal) =>
        DateTimeOffset.Parse(reader.GetString(ordinal), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>The received_at value as the lists show it, yyyy-MM-ddTHH:mm:ss.fffZ.</summary>
    public virtual string ReadTimeText(DbDataReader reader, int ordinal) => reader.GetString(ordinal);

    public abstract Task EnsureIndexesAsync(DbConnection connection, IReadOnlyList<string> statements, CancellationToken ct);

    protected static async Task RunAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    private sealed class SqliteDialect : DashboardDialect
    {
        public override async Task EnsureIndexesAsync(DbConnection connection, IReadOnlyList<string> statements, CancellationToken ct)
        {
            foreach (var statement in statements)
            {
                await RunAsync(connection, null, statement, ct);
            }
        }
    }

    private sealed class PostgresDialect : DashboardDialect
    {
        // Any fixed number, other than the store's own: instances starting together make the indexes in turn, as
        // CREATE INDEX IF NOT EXISTS is not safe against another session doing the same at the same moment.
        private const long IndexLockKey = 0x536B7968_617368;

        public override async Task EnsureIndexesAsync(DbConnection connection, IReadOnlyList<string> statements, CancellationToken ct)
        {
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await RunAsync(connection, transaction, $"SELECT pg_advisory_xact_lock({IndexLockKey})", ct);
            foreach (var statement in statements)
            {
                await RunAsync(connection, transaction, statement, ct);
            }

            await transaction.CommitAsync(ct);
        }
    }
}
