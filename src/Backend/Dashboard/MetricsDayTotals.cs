using System.Data.Common;
using System.Globalization;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The events stored on each day, all splits together, read once a view from the days' rollup (a row per day, name,
/// status and split: a few hundred kB at millions of events). Kept figures carry the number of events stored up to
/// the last day they depend on, so events that reach a day that is over after all (an intake journal held back by
/// a long outage, events written by other means) set aside every figure they could change.
/// </summary>
internal sealed class MetricsDayTotals
{
    private readonly int[] _days;
    private readonly long[] _through;

    private MetricsDayTotals(int[] days, long[] through)
    {
        _days = days;
        _through = through;
    }

    public static async Task<MetricsDayTotals> ReadAsync(DbConnection connection, CancellationToken ct)
    {
        var rows = await MetricsSql.ReadAsync(
            connection,
            _ => "SELECT day, sum(events) FROM rollup_days GROUP BY day ORDER BY day",
            reader => (MetricsQueries.ReadDay(reader, 0).DayNumber, Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)),
            ct);
        var through = new long[rows.Count];
        long sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            sum += rows[i].Item2;
            through[i] = sum;
        }

        return new MetricsDayTotals([.. rows.Select(r => r.Item1)], through);
    }

    /// <summary>The events stored on every day up to and including <paramref name="day"/>.</summary>
    public long Through(int day)
    {
        var at = Array.BinarySearch(_days, day);
        var last = at >= 0 ? at : ~at - 1;
        return last < 0 ? 0 : _through[last];
    }

    /// <summary>What a day's facts and figures depend on: its events, those before it and the next day's (sessions across midnight).</summary>
    public long ForDay(int day) => Through(day + 1);

    /// <summary>What a cohort depends on: every event up to its 30th day.</summary>
    public long ForCohort(int day) => Through(day + MetricsCalculator.RetentionDays[^1]);
}
