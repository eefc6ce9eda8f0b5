namespace Skyhaul.Backend.Storage;

/// <summary>
/// A rollup that counts events and their distinct players by a key (a progress mark, an attribution event's name)
/// over any range of days, read in time that follows the days and keys, not the players. Two tables:
/// <c>{Table}_players</c> holds each player's days per key with the day's events; <c>{Table}_days</c> holds, per
/// day and key, the players of that day by the day they last had the key before it (<c>prev_day</c>; "" for a
/// first day), with their events. A player has an event in days [A, B) exactly when one of their rows there has a
/// previous day before A (or none), so the distinct players of a range are a sum over its days. Events without a
/// player count in the row <see cref="NoPlayer"/>, with no players. Like the other counters, the days' rows are kept
/// in shards (<see cref="RollupShards"/>): a row is the sum of its shards' rows, and a shard's row may be negative
/// where a batch moved a player to another previous day.
/// </summary>
internal sealed record ReachRollup(string Table, string Key, string Who, string Source)
{
    /// <summary>The previous day of a player's first day with the key.</summary>
    public const string FirstDay = "";

    /// <summary>The previous day of the row that counts the events without a player; sorts before every day.</summary>
    public const string NoPlayer = "-";

    public const string MilestoneEvent = "DEPTH_EVENT_REACHED";

    /// <summary>Progress marks and the players who reached them; a missing mark is "".</summary>
    public static readonly ReachRollup Milestones = new(
        "rollup_milestone",
        "mark",
        "user_uid",
        $"SELECT coalesce(event_num_value, '') AS k, user_uid AS w, {RollupSql.Day} AS day, count(*) AS events FROM analytics_events "
        + $"WHERE event = '{MilestoneEvent}' GROUP BY coalesce(event_num_value, ''), user_uid, {RollupSql.Day}");

    /// <summary>Attribution events by name and the devices that sent them.</summary>
    public static readonly ReachRollup Attribution = new(
        "rollup_attribution",
        "name",
        "device_id",
        $"SELECT name AS k, device_id AS w, {RollupSql.Day} AS day, count(*) AS events FROM attribution_events GROUP BY name, device_id, {RollupSql.Day}");

    public static readonly IReadOnlyList<ReachRollup> All = [Milestones, Attribution];

    public string Players => Table + "_players";

    public string Days => Table + "_days";

    /// <summary>A first row of each table by its columns, for the start's check: a table missing or of another shape fails it.</summary>
    public string Probe =>
        $"SELECT count(*) FROM (SELECT {Key}, {Who}, day, events FROM {Players} LIMIT 1) p), "
        + $"(SELECT count(*) FROM (SELECT day, {Key}, prev_day, {RollupShards.Column}, players, events FROM {Days} LIMIT 1) d";

    public string Create => $"""
        CREATE TABLE IF NOT EXISTS {Players} (
            {Key} TEXT NOT NULL, {Who} TEXT NOT NULL, day TEXT NOT NULL, events BIGINT NOT NULL,
            PRIMARY KEY ({Key}, {Who}, day));
        CREATE TABLE IF NOT EXISTS {Days} (
            day TEXT NOT NULL, {Key} TEXT NOT NULL, prev_day TEXT NOT NULL, {RollupShards.Column} INTEGER NOT NULL DEFAULT 0,
            players BIGINT NOT NULL, events BIGINT NOT NULL,
            PRIMARY KEY (day, {Key}, prev_day, {RollupShards.Column}));
        """;

    /// <summary>The players' rows as counted from the events.</summary>
    public string PlayersFromEvents => $"SELECT k, w, day, events FROM ({Source}) s WHERE w IS NOT NULL";

    /// <summary>The days' rows as counted from the events: each player's days chained, and the events without a player.</summary>
    public string DaysFromEvents => $"""
        SELECT day, k, prev_day, count(*) AS players, sum(events) AS events FROM (
            SELECT day, k, events, coalesce(lag(day) OVER (PARTITION BY k, w ORDER BY day), '{FirstDay}') AS prev_day
            FROM ({Source}) s WHERE w IS NOT NULL) c
        GROUP BY day, k, prev_day
        UNION ALL
        SELECT day, k, '{NoPlayer}', 0, sum(events) FROM ({Source}) s WHERE w IS NULL GROUP BY day, k
        """;

    public string UpsertPlayer =>
        $"INSERT INTO {Players} ({Key}, {Who}, day, events) VALUES ($1, $2, $3, $4) "
        + $"ON CONFLICT ({Key}, {Who}, day) DO UPDATE SET events = {Players}.events + excluded.events";

    public string UpsertDay =>
        $"INSERT INTO {Days} (day, {Key}, prev_day, players, events) VALUES ($1, $2, $3, $4, $5) "
        + $"ON CONFLICT (day, {Key}, prev_day, {RollupShards.Column}) DO UPDATE SET players = {Days}.players + excluded.players, events = {Days}.events + excluded.events";

    /// <summary>A row emptied by a player moved to another previous day is removed (SQLite's one writer counts into shard 0).</summary>
    public string DeleteEmptyDay => $"DELETE FROM {Days} WHERE day = $1 AND {Key} = $2 AND prev_day = $3 AND {RollupShards.Column} = 0 AND players = 0 AND events = 0";

    /// <summary>The days' rows with their shards added up, as a recount makes them.</summary>
    public string DaysAdded =>
        $"SELECT day, {Key}, prev_day, sum(players), sum(events) FROM {Days} GROUP BY day, {Key}, prev_day HAVING sum(players) <> 0 OR sum(events) <> 0";

    public string PlayerDays => $"SELECT day, events FROM {Players} WHERE {Key} = $1 AND {Who} = $2";
}
