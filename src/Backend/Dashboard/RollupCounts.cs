using System.Data.Common;
using System.Globalization;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Events by name and status over any time window, from the rollups: whole days from the per-day counts, whole
/// minutes from the per-minute counts, and only the window's cut minutes at its two ends from the events themselves.
/// The cost follows the window's days and minutes, not the events stored.
/// </summary>
internal sealed class RollupCounts(DashboardDialect dialect)
{
    /// <summary>Lengths of the time key that counts are grouped by: none, the day, the hour, the minute.</summary>
    public const int Total = 0, ByDay = RollupSql.DayLength, ByHour = 13, ByMinute = RollupSql.MinuteLength;

    /// <summary>
    /// The counts of [<paramref name="from"/>, <paramref name="to"/>) (an open end reaches every event) grouped by
    /// the first <paramref name="keyLength"/> characters of the UTC time, name and status; a group may come in
    /// several rows, to be added up.
    /// </summary>
    public async Task<List<(string Key, string Event, string Status, long Count)>> CountAsync(
        DbConnection connection, DateTimeOffset? from, DateTimeOffset? to, int keyLength, CancellationToken ct)
    {
        var rows = new List<(string, string, string, long)>();
        var firstMinute = from is { } f ? Ceiling(f, TimeSpan.FromMinutes(1)) : (DateTimeOffset?)null;
        var lastMinute = to is { } t ? Floor(t, TimeSpan.FromMinutes(1)) : (DateTimeOffset?)null;
        if (from is not null && to is not null && firstMinute >= lastMinute)
        {
            await EventsAsync(connection, from.Value, to.Value, keyLength, rows, ct);
            return rows;
        }

        if (from is not null && from < firstMinute)
        {
            await EventsAsync(connection, from.Value, firstMinute!.Value, keyLength, rows, ct);
        }

        if (to is not null && lastMinute < to)
        {
            await EventsAsync(connection, lastMinute!.Value, to.Value, keyLength, rows, ct);
        }

        // Days serve only counts grouped by day or coarser; the minutes on either side of them are added one by one.
        var firstDay = keyLength <= ByDay && firstMinute is { } fm ? Ceiling(fm, TimeSpan.FromDays(1)) : firstMinute;
        var lastDay = keyLength <= ByDay && lastMinute is { } lm ? Floor(lm, TimeSpan.FromDays(1)) : lastMinute;
        if (keyLength <= ByDay && (firstDay is null || lastDay is null || firstDay < lastDay))
        {
            if (firstMinute is not null && firstMinute < firstDay)
            {
                await MinutesAsync(connection, firstMinute, firstDay, keyLength, rows, ct);
            }

            await DaysAsync(connection, firstDay, lastDay, keyLength, rows, ct);
            if (lastMinute is not null && lastDay < lastMinute)
            {
                await MinutesAsync(connection, lastDay, lastMinute, keyLength, rows, ct);
            }
        }
        else
        {
            await MinutesAsync(connection, firstMinute, lastMinute, keyLength, rows, ct);
        }

        return rows;
    }

    /// <summary>The time key of <paramref name="time"/> as <see cref="CountAsync"/> groups it.</summary>
    public static string Key(DateTimeOffset time, int keyLength) => ReceivedTime.Format(time)[..keyLength];

    private Task EventsAsync(DbConnection connection, DateTimeOffset from, DateTimeOffset to, int keyLength, List<(string, string, string, long)> rows, CancellationToken ct) =>
        ReadAsync(
            connection,
            $"SELECT substr(received_at, 1, {keyLength}), event, {RollupSql.Status}, count(*) FROM analytics_events "
            + $"WHERE received_at >= @from AND received_at < @to GROUP BY substr(received_at, 1, {keyLength}), event, {RollupSql.Status}",
            dialect.TimeValue(from),
            dialect.TimeValue(to),
            rows,
            ct);

    private static Task MinutesAsync(DbConnection connection, DateTimeOffset? from, DateTimeOffset? to, int keyLength, List<(string, string, string, long)> rows, CancellationToken ct) =>
        ReadAsync(
            connection,
            $"SELECT substr(minute, 1, {keyLength}), event, status, sum(events) FROM rollup_minutes WHERE 1 = 1"
            + (from is null ? "" : " AND minute >= @from") + (to is null ? "" : " AND minute < @to")
            + $" GROUP BY substr(minute, 1, {keyLength}), event, status",
            from is { } f ? Key(f, ByMinute) : null,
            to is { } t ? Key(t, ByMinute) : null,
            rows,
            ct);

    private static Task DaysAsync(DbConnection connection, DateTimeOffset? from, DateTimeOffset? to, int keyLength, List<(string, string, string, long)> rows, CancellationToken ct) =>
        ReadAsync(
            connection,
            $"SELECT substr(day, 1, {keyLength}), event, status, sum(events) FROM rollup_days WHERE 1 = 1"
            + (from is null ? "" : " AND day >= @from") + (to is null ? "" : " AND day < @to")
            + $" GROUP BY substr(day, 1, {keyLength}), event, status",
            from is { } f ? Key(f, ByDay) : null,
            to is { } t ? Key(t, ByDay) : null,
            rows,
            ct);

    private static async Task ReadAsync(
        DbConnection connection, string sql, object? from, object? to, List<(string, string, string, long)> rows, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (from is not null)
        {
            DashboardQueries.Add(command, "@from", from);
        }

        if (to is not null)
        {
            DashboardQueries.Add(command, "@to", to);
        }

        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture)));
        }
    }

    private static DateTimeOffset Floor(DateTimeOffset time, TimeSpan width) => new(time.UtcTicks - (time.UtcTicks % width.Ticks), TimeSpan.Zero);

    private static DateTimeOffset Ceiling(DateTimeOffset time, TimeSpan width)
    {
        var floor = Floor(time, width);
        return floor == time ? floor : floor + width;
    }
}
