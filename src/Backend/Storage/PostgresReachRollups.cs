using Npgsql;
using NpgsqlTypes;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The reach rollups' statements for a PostgreSQL batch (<see cref="ReachRollup"/>, <see cref="ReachChanges"/> for the
/// same work in code). Batches commit side by side, so each first locks its players (a transaction's advisory lock
/// per key and player, in order): the next statement then reads every day stored for them by batches committed
/// before, and the chain of days it rewrites is whole. The days' rows go into the batch's shard, so batches side by
/// side, which all count today's marks, never wait on each other's rows.
/// </summary>
internal static class PostgresReachRollups
{
    /// <summary>Adds the batch's statements; <paramref name="sharded"/>: the batch took its shard already (<see cref="RollupShards.Take"/>).</summary>
    public static void AddTo(NpgsqlBatch batch, ReachBatch reach, bool sharded)
    {
        if (!reach.IsEmpty && !sharded)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand(RollupShards.Take));
        }

        for (var i = 0; i < ReachRollup.All.Count; i++)
        {
            var rollup = ReachRollup.All[i];
            var rows = reach.Of(rollup)
                .OrderBy(r => r.Key.Key, StringComparer.Ordinal).ThenBy(r => r.Key.Who, StringComparer.Ordinal).ThenBy(r => r.Key.Day, StringComparer.Ordinal)
                .ToList();
            if (rows.Count == 0)
            {
                continue;
            }

            var keys = Texts(rows.Select(r => r.Key.Key));
            var players = Texts(rows.Select(r => r.Key.Who));
            batch.BatchCommands.Add(Command(Lock(i + 1), keys, players));
            batch.BatchCommands.Add(Command(
                Upsert(rollup), Texts(rows.Select(r => r.Key.Key)), Texts(rows.Select(r => r.Key.Who)), Texts(rows.Select(r => r.Key.Day)),
                new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = rows.Select(r => r.Value).ToArray() }));
            var first = rows.Min(r => r.Key.Day)!;
            batch.BatchCommands.Add(Command(
                $"DELETE FROM {rollup.Days} WHERE day >= $1 AND {RollupShards.Column} = {RollupShards.Current} AND players = 0 AND events = 0",
                new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = first }));
        }
    }

    // Locks are taken in the order of the sorted players, so two batches never wait for each other in a circle.
    private static string Lock(int rollup) =>
        $"SELECT pg_advisory_xact_lock(hashtextextended(k || chr(31) || w, {rollup})) FROM "
        + "(SELECT DISTINCT k, w FROM unnest($1::text[], $2::text[]) AS t(k, w) WHERE w IS NOT NULL ORDER BY k, w) s";

    // All parts of one statement read the tables as they were before it, so "known" is the players' days before the batch.
    private static string Upsert(ReachRollup r) => $"""
        WITH input AS (SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::bigint[]) AS t(k, w, day, events)),
        known AS (
            SELECT p.{r.Key} AS k, p.{r.Who} AS w, p.day, p.events FROM {r.Players} p
            WHERE (p.{r.Key}, p.{r.Who}) IN (SELECT k, w FROM input WHERE w IS NOT NULL)),
        merged AS (
            SELECT k, w, day, sum(events) AS events FROM (SELECT * FROM known UNION ALL SELECT * FROM input WHERE w IS NOT NULL) a
            GROUP BY k, w, day),
        changes AS (
            SELECT day, k, prev_day, sum(players) AS players, sum(events) AS events FROM (
                SELECT day, k, coalesce(lag(day) OVER (PARTITION BY k, w ORDER BY day), '{ReachRollup.FirstDay}') AS prev_day, 1 AS players, events FROM merged
                UNION ALL
                SELECT day, k, coalesce(lag(day) OVER (PARTITION BY k, w ORDER BY day), '{ReachRollup.FirstDay}'), -1, -events FROM known
                UNION ALL
                SELECT day, k, '{ReachRollup.NoPlayer}', 0, sum(events) FROM input WHERE w IS NULL GROUP BY day, k) c
            GROUP BY day, k, prev_day HAVING sum(players) <> 0 OR sum(events) <> 0),
        stored AS (
            INSERT INTO {r.Players} ({r.Key}, {r.Who}, day, events) SELECT k, w, day, events FROM input WHERE w IS NOT NULL ORDER BY k, w, day
            ON CONFLICT ({r.Key}, {r.Who}, day) DO UPDATE SET events = {r.Players}.events + excluded.events)
        INSERT INTO {r.Days} (day, {r.Key}, prev_day, {RollupShards.Column}, players, events)
        SELECT day, k, prev_day, {RollupShards.Current}, players, events FROM changes ORDER BY day, k, prev_day
        ON CONFLICT (day, {r.Key}, prev_day, {RollupShards.Column}) DO UPDATE SET players = {r.Days}.players + excluded.players, events = {r.Days}.events + excluded.events
        """;

    private static NpgsqlParameter Texts(IEnumerable<string?> values) =>
        new() { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = values.ToArray() };

    private static NpgsqlBatchCommand Command(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }
}
