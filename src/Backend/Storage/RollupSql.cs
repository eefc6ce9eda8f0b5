using Skyhaul.Backend.Analytics;
namespace Skyhaul.Backend.Storage;

/// <summary>
/// How the rollups group the events, as SQL over analytics_events that both stores run as written: the rebuild runs
/// it over every event, and the per-batch upkeep (RollupBatch) groups a batch the same way in code.
/// Days and minutes are the leading characters of received_at (UTC), so they sort and compare as text.
/// </summary>
internal static class RollupSql
{
    /// <summary>The show requests, whose comment names the unit's status ("Ready", "Idle"); every other event has none.</summary>
    public static readonly IReadOnlyList<string> ShowEvents = ["SHOW_BANNER_CALLED", "SHOW_INTER_CALLED", "SHOW_RV_CALLED"];

    public const string SessionEnd = "SESSION_END";

    public const int DayLength = 10;

    public const int MinuteLength = 16;

    public static readonly string Day = $"substr(received_at, 1, {DayLength})";

    public static readonly string Minute = $"substr(received_at, 1, {MinuteLength})";

    public static readonly string Status =
        $"CASE WHEN event IN ({string.Join(", ", ShowEvents.Select(e => $"'{e}'"))}) THEN coalesce(comment, '') ELSE '' END";

    /// <summary>Only events that name their player count as a player's.</summary>
    public const string HasPlayer = "user_uid IS NOT NULL AND user_uid <> ''";

    /// <summary>The split columns as the rollups keep them: a missing value as the empty text.</summary>
    public static readonly IReadOnlyList<string> Splits = ["game_version", "os_info", "ab_test"];

    private static readonly string s_splits = string.Join(", ", Splits.Select(s => $"coalesce({s}, '')"));

    private static readonly string s_namedSplits = string.Join(", ", Splits.Select(s => $"coalesce({s}, '') AS {s}"));

    /// <summary>Events by minute, name and status (each takes a condition of the caller's that starts with AND, or none).</summary>
    public static string Minutes(string where) =>
        $"SELECT {Minute} AS minute, event, {Status} AS status, count(*) AS events FROM analytics_events WHERE 1 = 1{where} GROUP BY {Minute}, event, {Status}";

    /// <summary>Events by day, name, status and split.</summary>
    public static string Days(string where) =>
        $"SELECT {Day} AS day, event, {Status} AS status, {s_namedSplits}, count(*) AS events FROM analytics_events WHERE 1 = 1{where} GROUP BY {Day}, event, {Status}, {s_splits}";

    /// <summary>
    /// Each session's part of a day, by split: its player, first and last event and first "SESSION_END". An event
    /// without a session_uid belongs to its player's session "".
    /// </summary>
    public static string Sessions(string where) => $"""
        SELECT {Day} AS day, coalesce(session_uid, '') AS session_uid, user_uid, {s_namedSplits},
            min(received_at) AS first_at, max(received_at) AS last_at, min(CASE WHEN event = '{SessionEnd}' THEN received_at END) AS ended_at
        FROM analytics_events WHERE {HasPlayer}{where}
        GROUP BY {Day}, coalesce(session_uid, ''), user_uid, {s_splits}
        """;

    /// <summary>Each player's install day: the day of their first event.</summary>
    public static string Players(string where) =>
        $"SELECT user_uid, min({Day}) AS install FROM analytics_events WHERE {HasPlayer}{where} GROUP BY user_uid";
}
