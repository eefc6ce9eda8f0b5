using System.Data.Common;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// What both stores share: the table and column names and the read queries. The SQL here is written once for both
/// (named parameters as @name, LIMIT), so a new read is one method over <see cref="QueryAsync"/>.
/// </summary>
internal abstract class SqlEventStore(DbDataSource dataSource) : IEventStore
{
    // Column names come only from the fixed key list; every value goes in as a parameter.
    protected static readonly IReadOnlyList<string> AnalyticsColumns = ["received_at", "raw_query", .. AnalyticsFields.Keys];

    protected static readonly IReadOnlyList<string> AttributionColumns = ["received_at", "name", "device_id"];

    /// <summary>Each intake journal's applied position, written with the events it moved (same SQL on both stores).</summary>
    protected const string CreateJournalPositions =
        "CREATE TABLE IF NOT EXISTS journal_positions (journal_id TEXT PRIMARY KEY, applied_position BIGINT NOT NULL);";

    // A batch moves its journal's position on only from where the store holds it, so exactly one row changes; none
    // when the store lost its last commits or already holds the batch (JournalPositionConflictException). The values
    // are bound in the order they first appear: the new position, the journal, then (moving on) where it was.
    protected const string StartJournalPosition =
        "INSERT INTO journal_positions (applied_position, journal_id) VALUES ($1, $2) ON CONFLICT (journal_id) DO NOTHING";

    protected const string MoveJournalPosition =
        "UPDATE journal_positions SET applied_position = $1 WHERE journal_id = $2 AND applied_position = $3";

    private const string SelectJournalPosition = "SELECT applied_position FROM journal_positions WHERE journal_id = @id";

    private static readonly string s_selectNewestAnalytics =
        $"SELECT id, {string.Join(", ", AnalyticsColumns)} FROM analytics_events ORDER BY id DESC LIMIT @limit";

    private const string SelectNewestAttribution =
        "SELECT id, received_at, name, device_id FROM attribution_events ORDER BY id DESC LIMIT @limit";

    /// <summary>Players whose install day is stored, so their later batches skip that rollup.</summary>
    protected KnownPlayers Known { get; } = new();

    // Internal so the dashboard reads through the same pooled connections.
    internal DbDataSource DataSource { get; } = dataSource;

    public abstract int BatchesAtOnce { get; }

    public virtual NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => stored;

    public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct) =>
        AddAsync(analytics, attribution, null, ct);

    public Task AddAsync(
        IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct) =>
        AddAsync(analytics, attribution, applied, null, ct);

    public virtual int BatchEvents => 1024;

    public virtual GroupedBatch Group(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution) =>
        new(RollupBatch.Of(analytics, Known), ReachBatch.Of(analytics, attribution));

    /// <summary>Stores the events; <paramref name="grouped"/> is their <see cref="Group"/>, made here when null.</summary>
    public abstract Task AddAsync(
        IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, GroupedBatch? grouped, CancellationToken ct);

    public async Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct)
    {
        var rows = await QueryAsync(SelectJournalPosition, [("id", journalId)], reader => reader.GetInt64(0), ct);
        return rows.Count == 0 ? null : rows[0];
    }

    public Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct) =>
        QueryAsync(s_selectNewestAnalytics, [("limit", limit)], ReadAnalyticsEvent, ct);

    public Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct) =>
        QueryAsync(
            SelectNewestAttribution,
            [("limit", limit)],
            reader => new StoredAttributionEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)),
            ct);

    public virtual async ValueTask DisposeAsync() => await DataSource.DisposeAsync();

    /// <summary>Says, once, that the rollups were rebuilt from the events at start.</summary>
    protected static void LogRebuilt(ILogger? logger, long? events, TimeSpan took)
    {
        // A new store has nothing to rebuild from and nothing to say.
        if (events > 0)
        {
            logger?.LogWarning(
                "The rollups did not match the events (missing, of an older layout, unreadable or events written by other means); they were rebuilt from {Count} events in {Seconds:F1} s",
                events, took.TotalSeconds);
        }
    }

    /// <summary>Runs a new store's set-up; one that fails is closed before the error goes on.</summary>
    protected static async Task<T> InitialisedAsync<T>(T store, Func<T, Task> initialise)
        where T : SqlEventStore
    {
        try
        {
            await initialise(store);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs one read on its own connection and maps each row.</summary>
    protected async Task<IReadOnlyList<T>> QueryAsync<T>(
        string sql, IEnumerable<(string Name, object Value)> parameters, Func<DbDataReader, T> map, CancellationToken ct)
    {
        await using var connection = await DataSource.OpenConnectionAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(map(reader));
        }

        return rows;
    }

    private static StoredAnalyticsEvent ReadAnalyticsEvent(DbDataReader reader)
    {
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < AnalyticsFields.Keys.Count; i++)
        {
            fields[AnalyticsFields.Keys[i]] = reader.IsDBNull(3 + i) ? null : reader.GetString(3 + i);
        }

        return new StoredAnalyticsEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), fields);
    }
}
