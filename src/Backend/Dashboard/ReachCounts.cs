using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Events and distinct players by key over any time window, from a reach rollup (<see cref="ReachRollup"/>): the
/// window's whole days from the rollup's days, and only the cut days at its two ends from the events, whose players
/// count unless the rollup already has them on a whole day. The cost follows the days and keys, not the players.
/// </summary>
internal static class ReachCounts
{
    /// <summary>
    /// Adds the SQL of a subquery of the events of [from, to) as rows (k, w), its parameters named with the given
    /// suffix; null when the stretch holds none.
    /// </summary>
    public delegate Task<string?> Stretch(DbConnection connection, DbCommand command, DateTimeOffset from, DateTimeOffset to, string suffix, CancellationToken ct);

    /// <summary>The events and distinct players of [<paramref name="from"/>, <paramref name="to"/>) by key; an open end reaches every event.</summary>
    public static async Task<Dictionary<string, (long Events, long Players)>> CountAsync(
        DbConnection connection, ReachRollup rollup, DateTimeOffset? from, DateTimeOffset? to, Stretch events, CancellationToken ct)
    {
        var counts = new Dictionary<string, (long Events, long Players)>(StringComparer.Ordinal);
        var day = TimeSpan.FromDays(1);
        var firstDay = from is { } f ? Ceiling(f, day) : (DateTimeOffset?)null;
        var lastDay = to is { } t ? Floor(t, day) : (DateTimeOffset?)null;
        var whole = firstDay is null || lastDay is null || firstDay < lastDay;
        var cut = new List<(DateTimeOffset From, DateTimeOffset To)>();
        if (!whole)
        {
            cut.Add((from!.Value, to!.Value));
        }
        else
        {
            if (from is not null && from < firstDay)
            {
                cut.Add((from.Value, firstDay!.Value));
            }

            if (to is not null && lastDay < to)
            {
                cut.Add((lastDay!.Value, to.Value));
            }

            await DaysAsync(connection, rollup, firstDay, lastDay, counts, ct);
        }

        if (cut.Count > 0)
        {
            await CutAsync(connection, rollup, cut, whole ? (firstDay, lastDay) : null, events, counts, ct);
        }

        return counts;
    }

    // A player counts on the first of their days in the range, the one whose previous day lies before it.
    private static async Task DaysAsync(
        DbConnection connection, ReachRollup rollup, DateTimeOffset? from, DateTimeOffset? to, Dictionary<string, (long, long)> counts, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        var first = from is null ? $"prev_day = '{ReachRollup.FirstDay}'" : "prev_day < @from";
        command.CommandText = $"SELECT {rollup.Key}, sum(events), sum(CASE WHEN {first} THEN players ELSE 0 END) FROM {rollup.Days} WHERE 1 = 1"
            + Range(command, "day", from, to) + $" GROUP BY {rollup.Key}";
        await AddAsync(command, counts, ct);
    }

    // The cut days' events, and their players less those the whole days already counted.
    private static async Task CutAsync(
        DbConnection connection, ReachRollup rollup, List<(DateTimeOffset From, DateTimeOffset To)> cut, (DateTimeOffset? From, DateTimeOffset? To)? whole,
        Stretch events, Dictionary<string, (long, long)> counts, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        var parts = new List<string>();
        for (var i = 0; i < cut.Count; i++)
        {
            if (await events(connection, command, cut[i].From, cut[i].To, i.ToString(CultureInfo.InvariantCulture), ct) is { } part)
            {
                parts.Add(part);
            }
        }

        if (parts.Count == 0)
        {
            return;
        }

        var counted = whole is { } days
            ? $" AND NOT EXISTS (SELECT 1 FROM {rollup.Players} r WHERE r.{rollup.Key} = s.k AND r.{rollup.Who} = s.w{Range(command, "r.day", days.From, days.To)})"
            : "";
        command.CommandText = $"SELECT s.k, sum(s.n), count(CASE WHEN s.w IS NOT NULL{counted} THEN 1 END) FROM "
            + $"(SELECT k, w, count(*) AS n FROM ({string.Join(" UNION ALL ", parts)}) e GROUP BY k, w) s GROUP BY s.k";
        await AddAsync(command, counts, ct);
    }

    private static string Range(DbCommand command, string column, DateTimeOffset? from, DateTimeOffset? to)
    {
        var sql = "";
        if (from is not null)
        {
            sql += $" AND {column} >= @from";
            DashboardQueries.Add(command, "@from", RollupCounts.Key(from.Value, RollupCounts.ByDay));
        }

        if (to is not null)
        {
            sql += $" AND {column} < @to";
            DashboardQueries.Add(command, "@to", RollupCounts.Key(to.Value, RollupCounts.ByDay));
        }

        return sql;
    }

    private static async Task AddAsync(DbCommand command, Dictionary<string, (long Events, long Players)> counts, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var (events, players) = counts.GetValueOrDefault(reader.GetString(0));
            counts[reader.GetString(0)] = (
                events + Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture),
                players + Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
        }
    }

    private static DateTimeOffset Floor(DateTimeOffset time, TimeSpan width) => new(time.UtcTicks - (time.UtcTicks % width.Ticks), TimeSpan.Zero);

    private static DateTimeOffset Ceiling(DateTimeOffset time, TimeSpan width)
    {
        var floor = Floor(time, width);
        return floor == time ? floor : floor + width;
    }
}
