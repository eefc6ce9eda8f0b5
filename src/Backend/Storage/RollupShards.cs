namespace Skyhaul.Backend.Storage;

/// <summary>
/// The counters of rollup_minutes and rollup_days are kept in shards: a counter is the sum of its rows, one per
/// shard that counted it. On PostgreSQL every batch of every instance counts today's minute and day, so with one
/// row per counter each batch waited on the row locks of the batch before it until that one committed, and the
/// instances' batches went one at a time. Each batch now takes a shard no batch in flight holds (a transaction's
/// advisory lock, the lowest free one), so batches side by side never share a counter's row, and a quiet store
/// still keeps one row per counter. SQLite has one writer and counts into shard 0.
/// </summary>
internal static class RollupShards
{
    /// <summary>More than the batches any likely number of instances keep in flight (four each).</summary>
    public const int Count = 32;

    /// <summary>The shard column, last in the counters' keys.</summary>
    public const string Column = "shard";

    // The advisory locks' first key, any fixed number that nothing else locks with ("Skyh").
    private const int LockClass = 0x536B7968;

    // The transaction's shard, set by Take and read by the counters' statements.
    private const string Setting = "skyhaul.rollup_shard";

    /// <summary>
    /// Takes the lowest shard no other transaction holds, until this one ends, and keeps it for <see cref="Current"/>.
    /// With every shard held (more batches in flight than shards) it waits for one: a batch holds one advisory lock
    /// only, so the wait cannot close a cycle.
    /// </summary>
    public static readonly string Take =
        $"SELECT set_config('{Setting}', coalesce("
        + $"(SELECT s FROM generate_series(0, {Count - 1}) s WHERE pg_try_advisory_xact_lock({LockClass}, s) LIMIT 1), "
        + $"(SELECT s FROM (SELECT pg_backend_pid() % {Count} AS s) p WHERE pg_advisory_xact_lock({LockClass}, s) IS NOT NULL))::text, true)";

    /// <summary>The shard <see cref="Take"/> chose, as an SQL expression.</summary>
    public static readonly string Current = $"current_setting('{Setting}')::integer";
}
