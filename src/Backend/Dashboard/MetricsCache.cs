namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The facts and figures of days that are over, by split, in memory in front of the store's copy
/// (<see cref="MetricsStore"/>). Events are stamped with the time they are received, so a day that has ended gets no
/// more of them: what depends only on such days is worked out once and kept (a day's facts and figures once it is
/// over, a cohort's once its 30th day is). A day counts as over once the day after it has ended too, since a session
/// begun before midnight may still run after it. Each part carries the events stored up to the last day it depends on
/// and holds only while that number does (<see cref="MetricsDayTotals"/>), so the days still open are kept here too,
/// until their next event. The splits used least recently are forgotten beyond a few.
/// </summary>
internal sealed class MetricsCache
{
    private const int MaxSplits = 8;

    private readonly Lock _lock = new();
    private readonly Dictionary<MetricsSplits, (Kept Days, long Used)> _splits = [];
    private long _uses;

    /// <summary>Whether <paramref name="day"/> is over, seen from <paramref name="today"/>.</summary>
    public static bool IsOver(int day, DateOnly today) => day <= today.DayNumber - 2;

    /// <summary>Whether the cohort of <paramref name="day"/> is settled: its 30th day is over.</summary>
    public static bool IsSettled(int day, DateOnly today) => IsOver(day + MetricsCalculator.RetentionDays[^1], today);

    /// <summary>The kept facts of the days asked for that still hold, by day.</summary>
    public Dictionary<int, MetricsDayFacts> Facts(MetricsSplits splits, int first, int last, MetricsDayTotals totals) =>
        Find(splits, k => k.Facts, first, last, totals.ForDay);

    /// <summary>The kept figures of the days asked for that still hold, by day.</summary>
    public Dictionary<int, MetricsDay> Figures(MetricsSplits splits, int first, int last, MetricsDayTotals totals) =>
        Find(splits, k => k.Figures, first, last, totals.ForDay);

    /// <summary>The kept cohorts of the days asked for that still hold, by day.</summary>
    public Dictionary<int, MetricsCohort> Cohorts(MetricsSplits splits, int first, int last, MetricsDayTotals totals) =>
        Find(splits, k => k.Cohorts, first, last, totals.ForCohort);

    /// <summary>Whether every part that could be kept from <paramref name="first"/> to <paramref name="last"/> is in memory.</summary>
    public bool HasAll(MetricsSplits splits, int first, int last, int shownFirst, int shownLast, DateOnly today)
    {
        lock (_lock)
        {
            if (!_splits.TryGetValue(splits, out var kept))
            {
                return false;
            }

            var days = kept.Days;
            return Enumerable.Range(first, Math.Max(0, last - first + 1)).All(d => !IsOver(d, today) || days.Facts.ContainsKey(d))
                && Enumerable.Range(shownFirst, Math.Max(0, shownLast - shownFirst + 1)).All(d =>
                    (!IsOver(d, today) || days.Figures.ContainsKey(d)) && (!IsSettled(d, today) || days.Cohorts.ContainsKey(d)));
        }
    }

    /// <summary>Takes in what the store kept (read back after a start, or written by another instance).</summary>
    public void Take(MetricsSplits splits, IEnumerable<MetricsKeptDay> rows)
    {
        lock (_lock)
        {
            var kept = Entry(splits);
            foreach (var row in rows)
            {
                if (row.Facts is not null)
                {
                    kept.Facts[row.Day] = (row.Facts, row.FactsEvents);
                }

                if (row.Figures is not null)
                {
                    kept.Figures[row.Day] = (row.Figures, row.FiguresEvents);
                }

                if (row.Cohort is not null)
                {
                    kept.Cohorts[row.Day] = (row.Cohort, row.CohortEvents);
                }
            }
        }
    }

    /// <summary>
    /// Keeps the new facts and figures, and the new cohorts whose 30th day is over; the rows of the days that are
    /// over, to write to the store. A day still open is kept in memory only: its next event sets it aside.
    /// </summary>
    public List<MetricsKeptDay> Keep(
        MetricsSplits splits, IReadOnlyDictionary<int, MetricsDayFacts> facts, IEnumerable<MetricsDay> figures, IEnumerable<MetricsCohort> cohorts,
        DateOnly today, MetricsDayTotals totals)
    {
        var rows = new Dictionary<int, MetricsKeptDay>();
        MetricsKeptDay Row(int day) => rows.GetValueOrDefault(day) ?? new MetricsKeptDay(day, null, 0, null, 0, null, 0);
        foreach (var (day, fact) in facts)
        {
            rows[day] = Row(day) with { Facts = fact, FactsEvents = totals.ForDay(day) };
        }

        foreach (var figure in figures)
        {
            rows[Day(figure.Day)] = Row(Day(figure.Day)) with { Figures = figure, FiguresEvents = totals.ForDay(Day(figure.Day)) };
        }

        foreach (var cohort in cohorts.Where(c => IsSettled(Day(c.Cohort), today)))
        {
            rows[Day(cohort.Cohort)] = Row(Day(cohort.Cohort)) with { Cohort = cohort, CohortEvents = totals.ForCohort(Day(cohort.Cohort)) };
        }

        Take(splits, rows.Values);
        return [.. rows.Values.Where(r => IsOver(r.Day, today)).OrderBy(r => r.Day)];
    }

    private static int Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).DayNumber;

    // The split's entry, made (forgetting the least used split beyond the bound) when missing; under the lock.
    private Kept Entry(MetricsSplits splits)
    {
        if (!_splits.TryGetValue(splits, out var kept))
        {
            if (_splits.Count >= MaxSplits)
            {
                _splits.Remove(_splits.MinBy(s => s.Value.Used).Key);
            }

            kept = (new Kept(), 0);
        }

        _splits[splits] = (kept.Days, ++_uses);
        return kept.Days;
    }

    private Dictionary<int, T> Find<T>(
        MetricsSplits splits, Func<Kept, Dictionary<int, (T Value, long Events)>> part, int first, int last, Func<int, long> events)
    {
        lock (_lock)
        {
            var found = new Dictionary<int, T>();
            if (_splits.TryGetValue(splits, out var kept))
            {
                _splits[splits] = (kept.Days, ++_uses);
                var days = part(kept.Days);
                for (var day = first; day <= last; day++)
                {
                    if (!days.TryGetValue(day, out var value))
                    {
                        continue;
                    }

                    if (value.Events == events(day))
                    {
                        found[day] = value.Value;
                    }
                    else
                    {
                        // Events reached a day it depends on after it was kept.
                        days.Remove(day);
                    }
                }
            }

            return found;
        }
    }

    private sealed class Kept
    {
        public Dictionary<int, (MetricsDayFacts Value, long Events)> Facts { get; } = [];

        public Dictionary<int, (MetricsDay Value, long Events)> Figures { get; } = [];

        public Dictionary<int, (MetricsCohort Value, long Events)> Cohorts { get; } = [];
    }
}
