using System.Data.Common;
using System.Globalization;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The publisher's metrics: the days a view shows, the facts for them read in a few range queries, and the figures
/// worked out of those facts (<see cref="MetricsCalculator"/>). What is read follows the days shown (and the 29
/// before and 30 after them), not the events stored.
/// </summary>
internal sealed class MetricsQueries(Func<CancellationToken, Task<DbConnection>> open, IMetricsSource source)
{
    /// <summary>The most days one view may show.</summary>
    public const int MaxDays = 366;

    /// <summary>The days shown when the view names none: this many, up to the last day with data.</summary>
    public const int DefaultDays = 30;

    /// <summary>The metrics of the view, or why it cannot be shown.</summary>
    public async Task<(MetricsFigures? Figures, string? Error)> MetricsAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var (from, to) = filter.Window(now);
        DateOnly last;
        if (to is { } end)
        {
            last = DateOnly.FromDateTime(end.UtcDateTime.AddTicks(-1));
        }
        else if (from is not null)
        {
            last = today;
        }
        else
        {
            last = await source.LastDayAsync(connection, ct) ?? today;
        }

        if (last > today)
        {
            last = today;
        }

        var first = from is { } start ? DateOnly.FromDateTime(start.UtcDateTime) : last.AddDays(1 - DefaultDays);
        if (last.DayNumber - first.DayNumber + 1 > MaxDays)
        {
            return (null, $"the metrics show at most {MaxDays} days at once");
        }

        var splits = new MetricsSplits(filter.Version, filter.Os, filter.AbTest);
        if (first > last)
        {
            return (new MetricsFigures(MetricsCalculator.Text(first), MetricsCalculator.Text(last), splits, new MetricsChoices([], [], []), [], []), null);
        }

        var facts = new MetricsFacts(
            await source.SessionsAsync(connection, first.AddDays(1 - MetricsCalculator.MonthDays), Min(last.AddDays(MetricsCalculator.RetentionDays[^1]), today), splits, ct),
            await source.InstallsAsync(connection, first, last, ct),
            await source.CountsAsync(connection, first, last, splits, ct));
        var (days, retention) = MetricsCalculator.Compute(first, last, today, facts);
        var choices = await source.ChoicesAsync(connection, first, last, ct);
        return (new MetricsFigures(MetricsCalculator.Text(first), MetricsCalculator.Text(last), splits, choices, days, retention), null);
    }

    private static DateOnly Min(DateOnly a, DateOnly b) => a < b ? a : b;

    internal static DateOnly ReadDay(DbDataReader reader, int ordinal) =>
        DateOnly.ParseExact(reader.GetString(ordinal), "yyyy-MM-dd", CultureInfo.InvariantCulture);
}
