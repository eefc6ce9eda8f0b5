namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The facts of days that are over, by split. Events are stamped with the time they are received, so a day that
/// has ended gets no more of them: its facts are worked out once and kept. A day counts as over once the day after
/// it has ended too, since a session begun before midnight may still run after it. The splits used least recently
/// are forgotten beyond a few.
/// </summary>
internal sealed class MetricsCache
{
    private const int MaxSplits = 8;

    private readonly Lock _lock = new();
    private readonly Dictionary<MetricsSplits, (Dictionary<int, MetricsDayFacts> Days, long Used)> _splits = [];
    private long _uses;

    /// <summary>Whether <paramref name="day"/> is over, seen from <paramref name="today"/>.</summary>
    public static bool IsOver(int day, DateOnly today) => day <= today.DayNumber - 2;

    /// <summary>The kept facts of the days asked for, by day.</summary>
    public Dictionary<int, MetricsDayFacts> Get(MetricsSplits splits, int first, int last)
    {
        lock (_lock)
        {
            var found = new Dictionary<int, MetricsDayFacts>();
            if (_splits.TryGetValue(splits, out var kept))
            {
                _splits[splits] = (kept.Days, ++_uses);
                for (var day = first; day <= last; day++)
                {
                    if (kept.Days.TryGetValue(day, out var facts))
                    {
                        found[day] = facts;
                    }
                }
            }

            return found;
        }
    }

    /// <summary>Keeps the facts of the days that are over.</summary>
    public void Keep(MetricsSplits splits, IReadOnlyDictionary<int, MetricsDayFacts> facts, DateOnly today)
    {
        lock (_lock)
        {
            if (!_splits.TryGetValue(splits, out var kept))
            {
                if (_splits.Count >= MaxSplits)
                {
                    _splits.Remove(_splits.MinBy(s => s.Value.Used).Key);
                }

                kept = ([], 0);
            }

            foreach (var (day, fact) in facts)
            {
                if (IsOver(day, today))
                {
                    kept.Days[day] = fact;
                }
            }

            _splits[splits] = (kept.Days, ++_uses);
        }
    }
}
