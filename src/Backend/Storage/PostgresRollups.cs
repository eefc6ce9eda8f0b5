using Npgsql;
using NpgsqlTypes;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The rollups' statements for a PostgreSQL batch, a statement per table with its rows passed as arrays. The counters
/// go into a shard of the batch's own (<see cref="RollupShards"/>), so batches side by side share none of their rows;
/// the players' rows go in key order, so batches that meet the same new player lock it in the same order and never
/// deadlock.
/// </summary>
internal static class PostgresRollups
{
    private static readonly string s_minutes = Upsert("rollup_minutes", ["minute", "event", "status"], "bigint");
    private static readonly string s_days = Upsert("rollup_days", ["day", "event", "status", "game_version", "os_info", "ab_test"], "bigint");

    private const string Sessions =
        "INSERT INTO rollup_sessions (day, session_uid, user_uid, game_version, os_info, ab_test, first_at, last_at, ended_at) "
        + "SELECT * FROM unnest($1, $2, $3, $4, $5, $6, $7, $8, $9)";

    private const string Players =
        "INSERT INTO rollup_players (user_uid, install_day) SELECT * FROM unnest($1, $2) "
        + "ON CONFLICT (user_uid) DO UPDATE SET install_day = excluded.install_day WHERE excluded.install_day < rollup_players.install_day";

    // The highest id this batch's insert took: the last the sequence gave this session. A row per batch, since one
    // row updated by every batch would be held by each until it commits; the start drops the older ones.
    private const string Cover = "INSERT INTO rollup_covered (last_id) VALUES (currval(pg_get_serial_sequence('analytics_events', 'id')))";

    // Now and then a batch drops the rows below its own, so a service that runs for months keeps few.
    private const string Trim = "DELETE FROM rollup_covered WHERE last_id < currval(pg_get_serial_sequence('analytics_events', 'id'))";

    private const int TrimEvery = 1024;

    private static long s_batches;

    /// <summary>Adds the rollups' statements for a batch whose events this session has just inserted.</summary>
    public static void AddTo(NpgsqlBatch batch, RollupBatch rollups)
    {
        if (rollups.IsEmpty)
        {
            return;
        }

        batch.BatchCommands.Add(new NpgsqlBatchCommand(Cover));
        if (Interlocked.Increment(ref s_batches) % TrimEvery == 0)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand(Trim));
        }

        batch.BatchCommands.Add(new NpgsqlBatchCommand(RollupShards.Take));
        var minutes = rollups.Minutes.OrderBy(m => m.Key, KeyOrder.Instance).ToList();
        batch.BatchCommands.Add(Command(
            s_minutes,
            Texts(minutes, m => m.Key.Minute), Texts(minutes, m => m.Key.Event), Texts(minutes, m => m.Key.Status), Counts(minutes)));
        var days = rollups.Days.OrderBy(d => d.Key, KeyOrder.Instance).ToList();
        batch.BatchCommands.Add(Command(
            s_days,
            Texts(days, d => d.Key.Day), Texts(days, d => d.Key.Event), Texts(days, d => d.Key.Status),
            Texts(days, d => d.Key.Version), Texts(days, d => d.Key.Os), Texts(days, d => d.Key.AbTest), Counts(days)));
        if (rollups.Sessions.Count > 0)
        {
            var sessions = rollups.Sessions.ToList();
            batch.BatchCommands.Add(Command(
                Sessions,
                Texts(sessions, s => s.Key.Day), Texts(sessions, s => s.Key.Session), Texts(sessions, s => s.Key.Player),
                Texts(sessions, s => s.Key.Version), Texts(sessions, s => s.Key.Os), Texts(sessions, s => s.Key.AbTest),
                Texts(sessions, s => s.Value.First), Texts(sessions, s => s.Value.Last), Texts(sessions, s => s.Value.Ended)));
        }

        if (rollups.Players.Count > 0)
        {
            var players = rollups.Players.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
            batch.BatchCommands.Add(Command(Players, Texts(players, p => p.Key), Texts(players, p => p.Value)));
        }
    }

    private static string Upsert(string table, string[] keys, string count) =>
        $"INSERT INTO {table} ({string.Join(", ", keys)}, {RollupShards.Column}, events) "
        + $"SELECT {string.Join(", ", keys.Select((_, i) => $"c{i + 1}"))}, {RollupShards.Current}, events FROM unnest("
        + $"{string.Join(", ", keys.Select((_, i) => $"${i + 1}"))}, ${keys.Length + 1}::{count}[]) AS r({string.Join(", ", keys.Select((_, i) => $"c{i + 1}"))}, events) "
        + $"ON CONFLICT ({string.Join(", ", keys)}, {RollupShards.Column}) DO UPDATE SET events = {table}.events + excluded.events";

    private static NpgsqlParameter Texts<T>(List<T> rows, Func<T, string?> value) =>
        new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = rows.Select(value).ToArray() };

    private static NpgsqlParameter Counts<TKey>(List<KeyValuePair<TKey, long>> rows) =>
        new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = rows.Select(r => r.Value).ToArray() };

    private static NpgsqlBatchCommand Command(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }

    // Tuples of texts compared ordinally, field by field, as the keys' index orders them in the C collation; any
    // fixed order would do, as long as every batch uses the same.
    private sealed class KeyOrder : IComparer<System.Runtime.CompilerServices.ITuple>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(System.Runtime.CompilerServices.ITuple? x, System.Runtime.CompilerServices.ITuple? y)
        {
            for (var i = 0; i < x!.Length; i++)
            {
                var order = string.CompareOrdinal((string?)x[i], (string?)y![i]);
                if (order != 0)
                {
                    return order;
                }
            }

            return 0;
        }
    }
}
