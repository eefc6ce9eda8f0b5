/*
 * Answers the metrics' questions from the rollup tables alone, without touching event rows. Each
 * ranged query opens with "WHERE 1 = 1" so that Days, and MetricsSql.Splits where splits apply,
 * can append " AND ..." conditions while adding their parameters to the same command. The class
 * keeps no state: the caller supplies the connection.
 */
using System.Data.Common;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The metrics' facts read from the rollups, a range of days each: what is read follows the days, not the events.</summary>
internal sealed class RollupMetricsSource : IMetricsSource
{
    public async Task<DateOnly?> LastDayAsync(DbConnection connection, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(day) FROM rollup_days";
        // On an empty table max(day) is NULL, which is not a string, so the result is null. The
        // text maximum is the latest day because yyyy-MM-dd sorts by date.
        return await command.ExecuteScalarAsync(ct) is string day ? DateOnly.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public Task<IReadOnlyList<SessionPart>> SessionsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct) =>
        MetricsSql.ReadAsync(
            connection,
            command => "SELECT day, session_uid, user_uid, first_at, last_at, ended_at FROM rollup_sessions WHERE 1 = 1"
                + Days(command, "day", first, last) + MetricsSql.Splits(command, splits, c => c),
            MetricsSql.ReadSessionPart,
            ct);

    public async Task<IReadOnlyDictionary<string, DateOnly>> InstallsAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct)
    {
        var rows = await MetricsSql.ReadAsync(
            connection,
            command => "SELECT user_uid, install_day FROM rollup_players WHERE 1 = 1" + Days(command, "install_day", first, last),
            reader => (reader.GetString(0), MetricsQueries.ReadDay(reader, 1)),
            ct);
        // A user_uid found twice in the range would throw here, so the table must hold one row per
        // player.
        return rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// The sum folds rows that differ only in their splits: 3 and 4 of one day, event and status
    /// give 7.
    /// </summary>
    public Task<IReadOnlyList<DayCount>> CountsAsync(DbConnection connection, DateOnly first, DateOnly last, MetricsSplits splits, CancellationToken ct) =>
        MetricsSql.ReadAsync(
            connection,
            command => "SELECT day, event, status, sum(events) FROM rollup_days WHERE 1 = 1"
                + Days(command, "day", first, last) + MetricsSql.Splits(command, splits, c => c) + " GROUP BY day, event, status",
            MetricsSql.ReadDayCount,
            ct);

    public async Task<MetricsChoices> ChoicesAsync(DbConnection connection, DateOnly first, DateOnly last, CancellationToken ct)
    {
        var values = new List<IReadOnlyList<string>>();
        // The lists reach Choices without names, so their order must stay that of Splits.
        foreach (var split in Storage.RollupSql.Splits)
        {
            values.Add(await MetricsSql.ReadAsync(
                connection,
                command => $"SELECT DISTINCT {split} FROM rollup_days WHERE 1 = 1{Days(command, "day", first, last)}",
                reader => reader.GetString(0),
                ct));
        }

        return MetricsSql.Choices(values);
    }

    /// <summary>
    /// Both ends count, so first equal to last reads one day. Call it once per command, as the
    /// parameter names are fixed.
    /// </summary>
    private static string Days(DbCommand command, string column, DateOnly first, DateOnly last)
    {
        MetricsSql.Add(command, "@first", MetricsCalculator.Text(first));
        MetricsSql.Add(command, "@last", MetricsCalculator.Text(last));
        return $" AND {column} >= @first AND {column} <= @last";
    }
}
