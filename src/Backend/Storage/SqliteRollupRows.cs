/*
 * Turns a batch's four groups of rollup counts into encoded rows, once, in the constructor that Of
 * calls. SqliteRollups.Apply runs the finished rows through its inserts as they are, and makes
 * them itself only when handed null. The column lists name what each row holds, and SqliteRollups
 * builds its insert statements from them.
 */
using System.Globalization;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch's rollup rows in the form the SQLite writer binds (<see cref="SqliteInsert.Encode"/>), made before the
/// writer takes the batch: per minute, per day, per session and per player the store may not know yet.
/// </summary>
internal sealed class SqliteRollupRows
{
    private SqliteRollupRows(RollupBatch batch)
    {
        // Values are matched to columns by position: the order in each Encode call here must
        // follow the matching column list below, so a column added or moved there has to change
        // here too.
        Minutes = [.. batch.Minutes.Select(pair =>
        {
            var ((minute, name, status), events) = pair;
            return SqliteInsert.Encode([minute, name, status, Count(events)]);
        })];
        Days = [.. batch.Days.Select(pair =>
        {
            var ((day, name, status, version, os, abTest), events) = pair;
            return SqliteInsert.Encode([day, name, status, version, os, abTest, Count(events)]);
        })];
        Sessions = [.. batch.Sessions.Select(pair =>
        {
            // The span fills the last three columns: first_at, last_at and ended_at.
            var ((day, session, player, version, os, abTest), span) = pair;
            return SqliteInsert.Encode([day, session, player, version, os, abTest, span.First, span.Last, span.Ended]);
        })];
        Players = [.. batch.Players.Select(pair => SqliteInsert.Encode([pair.Key, pair.Value]))];
    }

    public static IReadOnlyList<string> MinuteColumns { get; } = ["minute", "event", "status", "events"];

    public static IReadOnlyList<string> DayColumns { get; } = ["day", "event", "status", "game_version", "os_info", "ab_test", "events"];

    public static IReadOnlyList<string> SessionColumns { get; } =
        ["day", "session_uid", "user_uid", "game_version", "os_info", "ab_test", "first_at", "last_at", "ended_at"];

    public static IReadOnlyList<string> PlayerColumns { get; } = ["user_uid", "install_day"];

    public IReadOnlyList<byte[]> Minutes { get; }

    public IReadOnlyList<byte[]> Days { get; }

    public IReadOnlyList<byte[]> Sessions { get; }

    public IReadOnlyList<byte[]> Players { get; }

    public static SqliteRollupRows Of(RollupBatch batch) => new(batch);

    /// <summary>
    /// Puts the count in the row as text, written the same under every machine culture.
    /// </summary>
    private static string Count(long events) => events.ToString(CultureInfo.InvariantCulture);
}
