namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The facts and figures of days that are over, by split. Events are stamped with the time they are received, so a
/// day that has ended gets no more of them: what depends only on such days is worked out once and kept (a day's
/// figures once it is over, a cohort's once its 30th day is). A day counts as over once the day after it has ended
/// too, since a session begun before midnight may still run after it. The splits used least recently are forgotten
/// beyond a few.
/// </summary>
internal sealed class MetricsCache
{
    private const int MaxSplits = 8;

    private readonly Lock _lock = new();
    private readonly Dictionary<MetricsSplits, (Kept Days, long Used)> _splits = [];
    private long _uses;

    /// <summary>Whether <paramref name="day"/> is over, seen from <paramref name="today"/>.</summary>
    public static bool IsOver(int day, DateOnly today) => day <= today.DayNumber - 2;

    /// <summary>The kept facts of the days asked for, by day.</summary>
    public Dictionary<int, MetricsDayFacts> Get(MetricsSplits splits, int first, int last) => Find(splits, k => k.Facts, first, last);

    /// <summary>The kept figures of the days asked for, by day.</summary>
    public Dictionary<int, MetricsDay> Figures(MetricsSplits splits, int first, int last) => Find(splits, k => k.Figures, first, last);

    /// <summary>The kept cohorts of the days asked for, by day.</summary>
    public Dictionary<int, MetricsCohort> Cohorts(MetricsSplits splits, int first, int last) => Find(splits, k => k.Cohorts, first, last);

    /// <summary>Keeps the facts and figures of the days that are over, and the cohorts whose 30th day is.</summary>
    public void Keep(
        MetricsSplits splits, IReadOnlyDictionary<int, MetricsDayFacts> facts, IEnumerable<MetricsDay> figures, IEnumerable<MetricsCohort> cohorts, DateOnly today)
    {
        lock (_lock)
        {
            if (!_splits.TryGetValue(splits, out var kept))
            {
                if (_splits.Count >= MaxSplits)
                {
                    _splits.Remove(_splits.MinBy(s => s.Value.Used).Key);
                }

                kept = (new Kept(), 0);
            }

            foreach (var (day, fact) in facts.Where(f => IsOver(f.Key, today)))
            {
                kept.Days.Facts[day] = fact;
            }

            foreach (var figure in figures)
            {
                if (IsOver(Day(figure.Day), today))
                {
                    kept.Days.Figures[Day(figure.Day)] = figure;
                }
            }

            foreach (var cohort in cohorts)
            {
                if (IsOver(Day(cohort.Cohort) + MetricsCalculator.RetentionDays[^1], today))
                {
                    kept.Days.Cohorts[Day(cohort.Cohort)] = cohort;
                }
            }

            _splits[splits] = (kept.Days, ++_uses);
        }
    }

    private static int Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).DayNumber;

    private Dictionary<int, T> Find<T>(MetricsSplits splits, Func<Kept, Dictionary<int, T>> part, int first, int last)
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
                    if (days.TryGetValue(day, out var value))
                    {
                        found[day] = value;
                    }
                }
            }

            return found;
        }
    }

    private sealed class Kept
    {
        public Dictionary<int, MetricsDayFacts> Facts { get; } = [];

        public Dictionary<int, MetricsDay> Figures { get; } = [];

        public Dictionary<int, MetricsCohort> Cohorts { get; } = [];
    }
}
