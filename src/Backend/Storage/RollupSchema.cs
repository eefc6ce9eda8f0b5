using System.Data.Common;
using System.Globalization;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The rollups' tables, the same on both stores, and their rebuild from the events. Every batch of events updates
/// them in its own transaction, so they always match the events; a store whose rollups are missing, of an older
/// layout, unreadable or not matching the events (events written to the table by other means) has them rebuilt at
/// start, in one transaction. Which events they cover is recorded with them (the highest event id of each batch in
/// rollup_covered), so the start's check is a few indexed reads however many events are stored.
/// </summary>
internal static class RollupSchema
{
    // Raised when the tables or what they hold change, so an older store is rebuilt at its next start.
    private const string Layout = "6";

    private static readonly string[] s_tables =
    [
        "rollup_minutes", "rollup_days", "rollup_sessions", "rollup_players", "rollup_state", "rollup_covered", "metrics_days",
        .. ReachRollup.All.SelectMany(r => new[] { r.Players, r.Days }),
    ];

    /// <summary>Every table of the rollups.</summary>
    public static IReadOnlyList<string> Tables => s_tables;

    /// <summary>
    /// Every key starts with the day or minute, so a batch's rows land beside each other; the sessions' parts are
    /// only ever appended, one per session and batch, since a row kept per session would be updated at a random
    /// place for nearly every event. A count is the sum of its shards' rows (<see cref="RollupShards"/>).
    /// metrics_days holds no events' counts but the dashboard's metrics of days that are over, worked out from these
    /// (Dashboard.MetricsStore; BYTEA is a blob to SQLite); made and dropped with them.
    /// </summary>
    public const string Create = """
        CREATE TABLE IF NOT EXISTS rollup_minutes (
            minute TEXT NOT NULL, event TEXT NOT NULL, status TEXT NOT NULL, shard INTEGER NOT NULL DEFAULT 0, events BIGINT NOT NULL,
            PRIMARY KEY (minute, event, status, shard));
        CREATE TABLE IF NOT EXISTS rollup_days (
            day TEXT NOT NULL, event TEXT NOT NULL, status TEXT NOT NULL,
            game_version TEXT NOT NULL, os_info TEXT NOT NULL, ab_test TEXT NOT NULL, shard INTEGER NOT NULL DEFAULT 0, events BIGINT NOT NULL,
            PRIMARY KEY (day, event, status, game_version, os_info, ab_test, shard));
        CREATE TABLE IF NOT EXISTS rollup_sessions (
            day TEXT NOT NULL, session_uid TEXT NOT NULL, user_uid TEXT NOT NULL,
            game_version TEXT NOT NULL, os_info TEXT NOT NULL, ab_test TEXT NOT NULL,
            first_at TEXT NOT NULL, last_at TEXT NOT NULL, ended_at TEXT);
        CREATE INDEX IF NOT EXISTS ix_rollup_sessions_day ON rollup_sessions (day);
        CREATE TABLE IF NOT EXISTS rollup_players (user_uid TEXT PRIMARY KEY, install_day TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS ix_rollup_players_install ON rollup_players (install_day);
        CREATE TABLE IF NOT EXISTS rollup_state (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS rollup_covered (last_id BIGINT PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS metrics_days (
            split TEXT NOT NULL, day TEXT NOT NULL, facts BYTEA, facts_events BIGINT, figures TEXT, figures_events BIGINT,
            cohort TEXT, cohort_events BIGINT, PRIMARY KEY (split, day));
        """;

    // What an insert into each counted rollup does with a row it already holds (SQLite's writer inserts many rows in
    // one statement, each meeting its conflict on its own).
    public const string MinuteConflict =
        "ON CONFLICT (minute, event, status, shard) DO UPDATE SET events = rollup_minutes.events + excluded.events";

    public const string DayConflict =
        "ON CONFLICT (day, event, status, game_version, os_info, ab_test, shard) DO UPDATE SET events = rollup_days.events + excluded.events";

    // An earlier day wins: batches committed side by side may meet a new player in either order.
    public const string PlayerConflict =
        "ON CONFLICT (user_uid) DO UPDATE SET install_day = excluded.install_day WHERE excluded.install_day < rollup_players.install_day";

    // A rebuild reads every event; on a store of millions that takes minutes, far past a command's usual 30 s, and
    // the start's own cancellation still stops it.
    private const int WholeTableSeconds = 3600;

    // The highest event id against the highest one the rollups took in, and one row of each table by its columns, so
    // a table missing or of another shape fails the read. Every part is an indexed read or a first row.
    private static readonly string s_check = $"""
        SELECT (SELECT coalesce(max(id), 0) FROM analytics_events), (SELECT coalesce(max(last_id), 0) FROM rollup_covered),
            (SELECT value FROM rollup_state WHERE name = 'layout'),
            (SELECT count(*) FROM (SELECT minute, event, status, events FROM rollup_minutes LIMIT 1) m),
            (SELECT count(*) FROM (SELECT day, event, status, game_version, os_info, ab_test, events FROM rollup_days LIMIT 1) d),
            (SELECT count(*) FROM (SELECT day, session_uid, user_uid, game_version, os_info, ab_test, first_at, last_at, ended_at FROM rollup_sessions LIMIT 1) s),
            (SELECT count(*) FROM (SELECT user_uid, install_day FROM rollup_players LIMIT 1) p),
            (SELECT count(*) FROM (SELECT split, day, facts, facts_events, figures, figures_events, cohort, cohort_events FROM metrics_days LIMIT 1) k)
        """ + string.Concat(ReachRollup.All.Select(r => $", ({r.Probe})"));

    // Only the highest row says anything; PostgreSQL's batches each add one (a row updated by every batch would hold
    // side-by-side batches back until each commits), so the older ones are dropped at start.
    private const string TrimCovered = "DELETE FROM rollup_covered WHERE last_id < (SELECT max(last_id) FROM rollup_covered)";

    /// <summary>
    /// Makes the tables and rebuilds them when they do not match the events; the number of events counted, or null
    /// when the rollups were sound. <paramref name="lockEvents"/> keeps other writers out of the rebuild.
    /// </summary>
    public static async Task<long?> EnsureAsync(DbConnection connection, DbTransaction transaction, string? lockEvents, CancellationToken ct)
    {
        // The savepoint keeps the transaction usable after a failed read: PostgreSQL would abort it.
        await transaction.SaveAsync("rollups", ct);
        try
        {
            // A table missing fails the check, which names every one.
            if (await SoundAsync(connection, transaction, ct))
            {
                await RunAsync(connection, transaction, TrimCovered, ct);
                await transaction.ReleaseAsync("rollups", ct);
                return null;
            }

            await transaction.ReleaseAsync("rollups", ct);
        }
        catch (DbException)
        {
            // Missing, unreadable or of another shape: made again from nothing.
            await transaction.RollbackAsync("rollups", ct);
        }

        if (lockEvents is not null)
        {
            await RunAsync(connection, transaction, lockEvents, ct);
        }

        foreach (var table in s_tables)
        {
            await RunAsync(connection, transaction, $"DROP TABLE IF EXISTS {table}", ct);
        }

        await RunAsync(connection, transaction, Create, ct);
        await RunAsync(connection, transaction, $"INSERT INTO rollup_minutes (minute, event, status, events) {RollupSql.Minutes("")}", ct);
        await RunAsync(connection, transaction, $"INSERT INTO rollup_days (day, event, status, game_version, os_info, ab_test, events) {RollupSql.Days("")}", ct);
        await RunAsync(connection, transaction,
            $"INSERT INTO rollup_sessions (day, session_uid, user_uid, game_version, os_info, ab_test, first_at, last_at, ended_at) {RollupSql.Sessions("")}", ct);
        await RunAsync(connection, transaction, $"INSERT INTO rollup_players (user_uid, install_day) {RollupSql.Players("")}", ct);
        foreach (var reach in ReachRollup.All)
        {
            await RunAsync(connection, transaction, reach.Create, ct);
            await RunAsync(connection, transaction, $"INSERT INTO {reach.Players} ({reach.Key}, {reach.Who}, day, events) {reach.PlayersFromEvents}", ct);
            await RunAsync(connection, transaction, $"INSERT INTO {reach.Days} (day, {reach.Key}, prev_day, players, events) {reach.DaysFromEvents}", ct);
        }

        await RunAsync(connection, transaction, $"INSERT INTO rollup_state (name, value) VALUES ('layout', '{Layout}')", ct);
        await RunAsync(connection, transaction, "INSERT INTO rollup_covered (last_id) SELECT id FROM analytics_events ORDER BY id DESC LIMIT 1", ct);
        await using var count = connection.CreateCommand();
        count.Transaction = transaction;
        count.CommandTimeout = WholeTableSeconds;
        count.CommandText = "SELECT count(*) FROM analytics_events";
        return Convert.ToInt64(await count.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the rollups match the events, read without changing anything; false when a table is missing or unreadable.</summary>
    public static async Task<bool> IsSoundAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        try
        {
            return await SoundAsync(connection, transaction, ct);
        }
        catch (DbException)
        {
            return false;
        }
    }

    // One statement, so both ids come from the same moment even with other writers at work.
    private static async Task<bool> SoundAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = s_check;
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return !reader.IsDBNull(2) && reader.GetString(2) == Layout
            && Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture) == Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);
    }

    private static async Task RunAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandTimeout = WholeTableSeconds;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }
}
