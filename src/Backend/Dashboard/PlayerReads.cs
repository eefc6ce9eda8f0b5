using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The reads about players that the events table cannot answer quickly, as it keeps no index by player: they go to
/// the sessions' rollup, whose parts hold each session's first and last event of a day.
/// </summary>
internal sealed class PlayerReads(DashboardDialect dialect)
{
    /// <summary>More of a device's session spans than this are not worth listing; its events are then looked for from its install day.</summary>
    private const int MaxSpans = 200;

    // Every event of a device lies within one of its sessions' parts, from the part's first event to its last: the
    // spans of its parts, overlapping ones merged; null when there are too many to list.
    public static async Task<IReadOnlyList<(string From, string To)>?> SpansAsync(DbConnection connection, string device, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT first_at, last_at FROM rollup_sessions WHERE user_uid = @device "
            + "AND day >= (SELECT install_day FROM rollup_players WHERE user_uid = @device) ORDER BY first_at";
        DashboardQueries.Add(command, "@device", device);
        var spans = new List<(string From, string To)>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var (from, to) = (reader.GetString(0), reader.GetString(1));
            if (spans.Count > 0 && string.CompareOrdinal(from, spans[^1].To) <= 0)
            {
                spans[^1] = (spans[^1].From, string.CompareOrdinal(to, spans[^1].To) > 0 ? to : spans[^1].To);
            }
            else
            {
                spans.Add((from, to));
            }
        }

        return spans.Count > MaxSpans ? null : spans;
    }

    // Distinct players of a window, from the sessions' parts; a window within one day reads that day's events.
    public async Task<long> DevicesAsync(DbConnection connection, DateTimeOffset? from, DateTimeOffset? to, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        if (from is null && to is null)
        {
            command.CommandText = "SELECT count(*) FROM rollup_players";
            return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
        }

        var day = TimeSpan.FromDays(1);
        DateTimeOffset? firstDay = from is { } f ? new DateTimeOffset(f.UtcDateTime.Date, TimeSpan.Zero) + (f.TimeOfDay == TimeSpan.Zero ? TimeSpan.Zero : day) : null;
        DateTimeOffset? lastDay = to is { } t ? new DateTimeOffset(t.UtcDateTime.Date, TimeSpan.Zero) : null;
        var parts = new List<string>();
        if (firstDay is null || lastDay is null || firstDay <= lastDay)
        {
            var days = $"SELECT user_uid FROM rollup_sessions WHERE 1 = 1";
            if (firstDay is not null)
            {
                days += " AND day >= @firstDay";
                DashboardQueries.Add(command, "@firstDay", RollupCounts.Key(firstDay.Value, RollupCounts.ByDay));
            }

            if (lastDay is not null)
            {
                days += " AND day < @lastDay";
                DashboardQueries.Add(command, "@lastDay", RollupCounts.Key(lastDay.Value, RollupCounts.ByDay));
            }

            parts.Add(days);
            // A part's first and last times are its events' own, so a player of the window's first day has an event
            // from the window's start on when a part of that day ends there or later; likewise on its last day.
            if (from is not null && from < firstDay)
            {
                parts.Add("SELECT user_uid FROM rollup_sessions WHERE day = @fromDay AND last_at >= @from");
                DashboardQueries.Add(command, "@fromDay", RollupCounts.Key(from.Value, RollupCounts.ByDay));
                DashboardQueries.Add(command, "@from", dialect.TimeValue(from.Value));
            }

            if (to is not null && lastDay < to)
            {
                parts.Add("SELECT user_uid FROM rollup_sessions WHERE day = @toDay AND first_at < @to");
                DashboardQueries.Add(command, "@toDay", RollupCounts.Key(to.Value, RollupCounts.ByDay));
                DashboardQueries.Add(command, "@to", dialect.TimeValue(to.Value));
            }
        }
        else
        {
            parts.Add($"SELECT user_uid FROM analytics_events WHERE {RollupSql.HasPlayer} AND received_at >= @from AND received_at < @to");
            DashboardQueries.Add(command, "@from", dialect.TimeValue(from!.Value));
            DashboardQueries.Add(command, "@to", dialect.TimeValue(to!.Value));
        }

        command.CommandText = $"SELECT count(DISTINCT p.user_uid) FROM ({string.Join(" UNION ALL ", parts)}) p";
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }
}
