/*
 * Reads the dashboard's metrics straight from analytics_events, with RollupSql giving the grouping
 * SQL and MetricsSql running it and reading the rows. Callers pass inclusive UTC days, which
 * become a half-open range of times. The lambdas add parameters to the command while they build
 * its text, so placeholders and values must change together. The class keeps no state; the caller
 * supplies the connection.
 */
using System.Data.Common;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The metrics' facts counted from the events themselves, grouped as the rollups group them.</summary>
internal sealed class EventsMetricsSource : IMetricsSource
{
    public async Task<DateOnly?> LastDayAsync(DbConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(received_at) FROM analytics_events";
        // On an empty table max gives a database null, which is not a string, so the result is
        // null.
        return await command.ExecuteScalarAsync(ct) is string time ? DateOnly.FromDateTime(MetricsSql.ParseTime(time).UtcDateTime) : null;
    }

    public Task<IReadOnlyList<SessionPart>> SessionsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct) =>
        MetricsSql.ReadAsync(connection, command => RollupSql.Sessions(Days(command, first, last) + MetricsSql.Splits(command, splits, Raw)), MetricsSql.ReadSessionPart, ct);

    public async Task<IReadOnlyDictionary<string, DateOnly>> InstallsAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct)
    {
        // The install day is the first event ever, so the players are grouped over every event before the span's end.
        var rows = await MetricsSql.ReadAsync(
            connection,
            command =>
            {
                // With first on day 10 and last on day 12, a player seen on days 3 and 11 has
                // install day 3 and is dropped by the outer condition. A lower bound inside the
                // grouping would wrongly make day 11 the install.
                MetricsSql.Add(command, "@first", MetricsCalculator.Text(first));
                MetricsSql.Add(command, "@until", ReceivedTime.Format(DayStart(last.AddDays(1))));
                return $"SELECT * FROM ({RollupSql.Players(" AND received_at < @until")}) p WHERE p.install >= @first";
            },
            reader => (reader.GetString(0), MetricsQueries.ReadDay(reader, 1)),
            ct);
        // ToDictionary throws on a repeated key, so the query must return one row per player.
        // Ordinal comparison keeps ids that differ only in case apart.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// The outer sum merges inner rows sharing day, event and status: counts of 3 and 4 become one
    /// row of 7.
    /// </summary>
    public Task<IReadOnlyList<DayCount>> CountsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct) =>
        MetricsSql.ReadAsync(
            connection,
            command => $"SELECT d.day, d.event, d.status, sum(d.events) FROM ({RollupSql.Days(Days(command, first, last) + MetricsSql.Splits(command, splits, Raw))}) d GROUP BY d.day, d.event, d.status",
            MetricsSql.ReadDayCount,
            ct);

    public async Task<MetricsChoices> ChoicesAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct)
    {
        // The lists follow the order of RollupSql.Splits, which Choices receives without column
        // names.
        var values = new List<IReadOnlyList<string>>();
        foreach (var split in RollupSql.Splits)
        {
            // Coalesce folds null into the empty string, so GetString meets no database null; "1 =
            // 1" lets the condition from Days start with AND.
            values.Add(await MetricsSql.ReadAsync(
                connection,
                command => $"SELECT DISTINCT coalesce({split}, '') FROM analytics_events WHERE 1 = 1{Days(command, first, last)}",
                reader => reader.GetString(0),
                ct));
        }

        return MetricsSql.Choices(values);
    }

    private static string Raw(string column) => $"coalesce({column}, '')";

    private static DateTimeOffset DayStart(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    // Whole times on both sides, as the column holds them, so the comparison needs no collation to be right.
    private static string Days(DbCommand command, DateOnly first, DateOnly last)
    {
        MetricsSql.Add(command, "@from", ReceivedTime.Format(DayStart(first)));
        // The end is the midnight after the last day, excluded: days 10 to 12 stop just before day
        // 13 begins.
        MetricsSql.Add(command, "@to", ReceivedTime.Format(DayStart(last.AddDays(1))));
        return " AND received_at >= @from AND received_at < @to";
    }
}
