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
    private readonly MetricsCache _cache = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<MetricsSplits, Task> _warming = new();

    /// <summary>The most days one view may show.</summary>
    public const int MaxDays = 366;

    /// <summary>The days shown when the view names none: this many, up to the last day with data.</summary>
    public const int DefaultDays = 30;

    /// <summary>The metrics of the view, or why it cannot be shown.</summary>
    public async Task<(MetricsFigures? Figures, string? Error)> MetricsAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        // A split the warm-up is working out now is waited for, then read from what it kept, rather than worked out twice.
        if (_warming.TryGetValue(new MetricsSplits(filter.Version, filter.Os, filter.AbTest), out var warming))
        {
            await warming.WaitAsync(ct).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            ct.ThrowIfCancellationRequested();
        }

        return await WorkOutAsync(filter, now, ct);
    }

    /// <summary>The days the warm-up works out for each split, up to the last with data: the longest view commonly asked for.</summary>
    public const int WarmDays = 90;

    /// <summary>Works out and keeps the split's last <see cref="WarmDays"/> days with data, as <see cref="MetricsWarmUp"/> does after a start.</summary>
    public async Task WarmAsync(MetricsSplits splits, DateTimeOffset now, CancellationToken ct)
    {
        var (first, last) = await WarmDaysAsync(now, ct);
        var filter = new DashboardFilter
        {
            From = Midnight(first), To = Midnight(last.AddDays(1)), Version = splits.Version, Os = splits.Os, AbTest = splits.Abtest,
        };
        var work = WorkOutAsync(filter, now, ct);
        _warming[splits] = work;
        try
        {
            await work;
        }
        finally
        {
            _warming.TryRemove(splits, out _);
        }
    }

    private async Task<(MetricsFigures? Figures, string? Error)> WorkOutAsync(DashboardFilter filter, DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var (start, to) = filter.Window(now);
        DateOnly last;
        if (to is { } end)
        {
            last = DateOnly.FromDateTime(end.UtcDateTime.AddTicks(-1));
        }
        else if (start is not null)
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

        var first = start is { } begin ? DateOnly.FromDateTime(begin.UtcDateTime) : last.AddDays(1 - DefaultDays);
        if (last.DayNumber - first.DayNumber + 1 > MaxDays)
        {
            return (null, $"the metrics show at most {MaxDays} days at once");
        }

        var splits = new MetricsSplits(filter.Version, filter.Os, filter.AbTest);
        if (first > last)
        {
            return (new MetricsFigures(MetricsCalculator.Text(first), MetricsCalculator.Text(last), splits, new MetricsChoices([], [], []), [], []), null);
        }

        // The figures of days that are over, and of cohorts whose 30th day is, are kept from earlier views (in memory,
        // and in the store for a restart or another instance); the rest are worked out from the facts of their days,
        // the 29 before them and the 30 after them up to today.
        var totals = await MetricsDayTotals.ReadAsync(connection, ct);
        var until = Min(last.AddDays(MetricsCalculator.RetentionDays[^1]), today);
        var earliest = first.AddDays(1 - MetricsCalculator.MonthDays);
        if (!_cache.HasAll(splits, earliest.DayNumber, until.DayNumber, first.DayNumber, last.DayNumber, today))
        {
            _cache.Take(splits, await MetricsStore.ReadAsync(connection, splits, earliest.DayNumber, until.DayNumber, ct));
        }

        var keptDays = _cache.Figures(splits, first.DayNumber, last.DayNumber, totals);
        var keptCohorts = _cache.Cohorts(splits, first.DayNumber, last.DayNumber, totals);
        var unsettled = Enumerable.Range(first.DayNumber, last.DayNumber - first.DayNumber + 1)
            .Where(d => !keptDays.ContainsKey(d) || !keptCohorts.ContainsKey(d)).ToList();
        var facts = new Dictionary<int, MetricsDayFacts>();
        var worked = new Dictionary<int, MetricsDayFacts>();
        if (unsettled.Count > 0)
        {
            var from = DateOnly.FromDayNumber(unsettled[0]).AddDays(1 - MetricsCalculator.MonthDays);
            (facts, worked) = await FactsAsync(connection, from, until, today, splits, totals, ct);
        }

        var (days, retention) = MetricsCalculator.Compute(
            first, last, today, facts, keptDays, keptCohorts, unsettled.Count == 0 ? [] : await source.CountsAsync(connection, first, last, splits, ct));
        var rows = _cache.Keep(
            splits, worked, days.Where(d => !keptDays.ContainsKey(Day(d.Day))), retention.Where(c => !keptCohorts.ContainsKey(Day(c.Cohort))), today, totals);
        await WriteAsync(connection, splits, rows, ct);
        var choices = await source.ChoicesAsync(connection, first, last, ct);
        return (new MetricsFigures(MetricsCalculator.Text(first), MetricsCalculator.Text(last), splits, choices, days, retention), null);
    }

    /// <summary>Every value seen in the last 30 days with data as a split of its own, after every value, at most <paramref name="most"/>.</summary>
    public async Task<IReadOnlyList<MetricsSplits>> SplitsOfOneValueAsync(DateTimeOffset now, int most, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var last = await source.LastDayAsync(connection, ct) ?? DateOnly.FromDateTime(now.UtcDateTime);
        var choices = await source.ChoicesAsync(connection, last.AddDays(1 - DefaultDays), last, ct);
        return
        [
            .. new[] { new MetricsSplits(null, null, null) }
                .Concat(choices.Version.Select(v => new MetricsSplits(v, null, null)))
                .Concat(choices.Os.Select(o => new MetricsSplits(null, o, null)))
                .Concat(choices.Abtest.Select(a => new MetricsSplits(null, null, a)))
                // An empty value is not a split a view can ask for: it means every value.
                .Where(s => s.Version is not "" && s.Os is not "" && s.Abtest is not "")
                .Take(most),
        ];
    }

    /// <summary>Whether the store keeps the split's figures of the first of the warm-up's days and of the last one over.</summary>
    public async Task<bool> IsKeptAsync(MetricsSplits splits, DateTimeOffset now, CancellationToken ct)
    {
        var (first, last) = await WarmDaysAsync(now, ct);
        await using var connection = await open(ct);
        foreach (var day in new[] { first, Min(last, DateOnly.FromDateTime(now.UtcDateTime).AddDays(-2)) })
        {
            if (!(await MetricsStore.ReadAsync(connection, splits, day.DayNumber, day.DayNumber, ct)).Any(k => k.Figures is not null))
            {
                return false;
            }
        }

        return true;
    }

    private async Task<(DateOnly First, DateOnly Last)> WarmDaysAsync(DateTimeOffset now, CancellationToken ct)
    {
        await using var connection = await open(ct);
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var last = Min(await source.LastDayAsync(connection, ct) ?? today, today);
        return (last.AddDays(1 - WarmDays), last);
    }

    private static DateTimeOffset Midnight(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    // The facts of the days, those kept read from the cache and the rest in one range; the ones worked out besides.
    private async Task<(Dictionary<int, MetricsDayFacts> All, Dictionary<int, MetricsDayFacts> Worked)> FactsAsync(
        DbConnection connection, DateOnly from, DateOnly until, DateOnly today, MetricsSplits splits, MetricsDayTotals totals, CancellationToken ct)
    {
        var facts = _cache.Facts(splits, from.DayNumber, until.DayNumber, totals);
        var worked = new Dictionary<int, MetricsDayFacts>();
        var missing = Enumerable.Range(from.DayNumber, until.DayNumber - from.DayNumber + 1).Where(d => !facts.ContainsKey(d)).ToList();
        if (missing.Count > 0)
        {
            var (a, b) = (DateOnly.FromDayNumber(missing[0]), DateOnly.FromDayNumber(missing[^1]));
            var parts = await source.SessionsAsync(connection, a.AddDays(-1), Min(b.AddDays(1), today), splits, ct);
            var installs = await source.InstallsAsync(connection, a, b, ct);
            foreach (var (day, fact) in MetricsCalculator.Facts(a, b, parts, installs))
            {
                facts[day] = fact;
                worked[day] = fact;
            }
        }

        return (facts, worked);
    }

    // The store's copy only spares a restart or another instance the work: one it cannot take now (another writer
    // holding it past the wait) leaves the figures shown as they are, kept in memory.
    private static async Task WriteAsync(DbConnection connection, MetricsSplits splits, IReadOnlyList<MetricsKeptDay> rows, CancellationToken ct)
    {
        try
        {
            await MetricsStore.WriteAsync(connection, splits, rows, ct);
        }
        catch (DbException)
        {
        }
    }

    private static int Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture).DayNumber;

    private static DateOnly Min(DateOnly a, DateOnly b) => a < b ? a : b;

    internal static DateOnly ReadDay(DbDataReader reader, int ordinal) => MetricsSql.ParseDay(reader.GetString(ordinal));
}
