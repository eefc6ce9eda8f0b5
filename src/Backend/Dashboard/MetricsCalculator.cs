namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Works the metrics out of their facts. Facts must cover the days shown and 29 days before (weekly and monthly
/// players) and, for retention, 30 days after as far as they exist.
/// </summary>
internal static class MetricsCalculator
{
    public const int WeekDays = 7;
    public const int MonthDays = 30;

    /// <summary>The days a cohort is looked at again.</summary>
    public static readonly IReadOnlyList<int> RetentionDays = [1, 7, 30];

    /// <summary>The advert formats as their units name themselves, with the show request whose "Ready" counts as shown.</summary>
    public static readonly IReadOnlyList<(string UnitType, string ShowEvent)> Formats =
        [("INTER", "SHOW_INTER_CALLED"), ("RV", "SHOW_RV_CALLED"), ("BANNER", "SHOW_BANNER_CALLED")];

    public const string RewardedClosed = "AD_CLOSED_RV";

    public static (IReadOnlyList<MetricsDay> Days, IReadOnlyList<MetricsCohort> Retention) Compute(
        DateOnly first, DateOnly last, DateOnly today, MetricsFacts facts)
    {
        var count = last.DayNumber - first.DayNumber + 1;
        var active = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var part in facts.Sessions)
        {
            if (!active.TryGetValue(part.Player, out var days))
            {
                active[part.Player] = days = [];
            }

            days.Add(part.Day.DayNumber);
        }

        var dau = new long[count];
        var wau = new long[count];
        var mau = new long[count];
        var fresh = new long[count];
        foreach (var (player, days) in active)
        {
            var installed = facts.Installs.TryGetValue(player, out var install) ? install.DayNumber : (int?)null;
            int weekCovered = int.MinValue, monthCovered = int.MinValue;
            foreach (var day in days)
            {
                if (Index(day) is { } at)
                {
                    dau[at]++;
                    if (installed == day)
                    {
                        fresh[at]++;
                    }
                }

                Cover(wau, day, WeekDays, ref weekCovered);
                Cover(mau, day, MonthDays, ref monthCovered);
            }
        }

        // A session belongs to the day of its first event; its parts on later days lengthen it.
        var sessions = facts.Sessions
            .GroupBy(p => (p.Player, p.Session))
            .Where(g => g.Key.Session.Length > 0)
            .Select(g => (Day: g.Min(p => p.Day), Seconds: Seconds(g)))
            .ToLookup(s => s.Day.DayNumber, s => s.Seconds);
        var counts = facts.Counts.ToLookup(c => c.Day.DayNumber);

        var figures = new List<MetricsDay>(count);
        for (var i = 0; i < count; i++)
        {
            var day = first.AddDays(i);
            var players = dau[i];
            var lengths = sessions[day.DayNumber].Order().ToList();
            var ofDay = counts[day.DayNumber].ToList();
            long Count(string name, string status) => ofDay.Where(c => c.Event == name && c.Status == status).Sum(c => c.Events);
            double PerPlayer(double value) => players == 0 ? 0 : value / players;
            figures.Add(new MetricsDay(
                Text(day),
                players,
                wau[i],
                mau[i],
                mau[i] == 0 ? 0 : (double)players / mau[i],
                fresh[i],
                players - fresh[i],
                lengths.Count,
                PerPlayer(lengths.Count),
                Median(lengths),
                PerPlayer(lengths.Sum()),
                Formats.ToDictionary(f => f.UnitType, f => PerPlayer(Count(f.ShowEvent, DashboardQueries.AdvertShowReady)), StringComparer.Ordinal),
                PerPlayer(Count(RewardedClosed, ""))));
        }

        // A cohort: the players who installed that day and whose events of that day match the split.
        var cohorts = active
            .Where(a => facts.Installs.TryGetValue(a.Key, out var install) && a.Value.Contains(install.DayNumber))
            .ToLookup(a => facts.Installs[a.Key].DayNumber, a => a.Value);
        var retention = new List<MetricsCohort>(count);
        for (var i = 0; i < count; i++)
        {
            var cohort = first.AddDays(i).DayNumber;
            var members = cohorts[cohort].ToList();
            double? Share(int after) => members.Count == 0 || cohort + after > today.DayNumber
                ? null
                : (double)members.Count(days => days.Contains(cohort + after)) / members.Count;
            retention.Add(new MetricsCohort(Text(first.AddDays(i)), members.Count, Share(RetentionDays[0]), Share(RetentionDays[1]), Share(RetentionDays[2])));
        }

        return (figures, retention);

        int? Index(int day) => day >= first.DayNumber && day <= last.DayNumber ? day - first.DayNumber : null;

        // A player active on a day counts in the span of days that ends within the window's width after it; the
        // days already counted for an earlier active day are skipped, so each player counts once a day.
        void Cover(long[] into, int day, int width, ref int covered)
        {
            var from = Math.Max(day, covered + 1);
            var to = day + width - 1;
            for (var d = Math.Max(from, first.DayNumber); d <= Math.Min(to, last.DayNumber); d++)
            {
                into[d - first.DayNumber]++;
            }

            covered = Math.Max(covered, to);
        }
    }

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // A session lasts from its first event to its first "SESSION_END", or to its last event when none came.
    private static double Seconds(IEnumerable<SessionPart> parts)
    {
        var list = parts.ToList();
        var start = list.Min(p => p.First);
        var end = list.Where(p => p.Ended is not null).Select(p => p.Ended!.Value).DefaultIfEmpty(list.Max(p => p.Last)).Min();
        return Math.Max(0, (end - start).TotalSeconds);
    }

    private static double Median(List<double> sorted) =>
        sorted.Count == 0 ? 0
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2]
        : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
}
