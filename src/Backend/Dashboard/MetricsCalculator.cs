using System.Runtime.InteropServices;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Works the metrics out: first each day's facts from the sessions' parts and the install days, then the figures of
/// the days shown from the facts of those days, the 29 before them (weekly and monthly players) and the 30 after
/// them as far as today (retention).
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

    /// <summary>
    /// The facts of the days from <paramref name="first"/> to <paramref name="last"/>, from the sessions' parts of
    /// those days and the days just before and after (a session belongs to the day it started; its parts on later
    /// days lengthen it) and the players who installed in those days.
    /// </summary>
    public static Dictionary<int, MetricsDayFacts> Facts(
        DateOnly first, DateOnly last, IReadOnlyList<SessionPart> parts, IReadOnlyDictionary<string, DateOnly> installs)
    {
        var active = new Dictionary<int, HashSet<long>>();
        var installed = new Dictionary<int, HashSet<long>>();
        var sessions = new Dictionary<(string Player, string Session), (int Day, DateTimeOffset Start, DateTimeOffset Last, DateTimeOffset? Ended)>();
        foreach (var part in parts)
        {
            var day = part.Day.DayNumber;
            if (day >= first.DayNumber && day <= last.DayNumber)
            {
                var player = Storage.KnownPlayers.Hash(part.Player);
                Add(active, day, player);
                if (installs.TryGetValue(part.Player, out var install) && install.DayNumber == day)
                {
                    Add(installed, day, player);
                }
            }

            if (part.Session.Length == 0)
            {
                continue;
            }

            var key = (part.Player, part.Session);
            sessions[key] = sessions.TryGetValue(key, out var s)
                ? (Math.Min(s.Day, day), Min(s.Start, part.First), Max(s.Last, part.Last), s.Ended is null ? part.Ended : part.Ended is null ? s.Ended : Min(s.Ended.Value, part.Ended.Value))
                : (day, part.First, part.Last, part.Ended);
        }

        // A session lasts from its first event to its first "SESSION_END", or to its last event when none came.
        var lengths = sessions.Values
            .Where(s => s.Day >= first.DayNumber && s.Day <= last.DayNumber)
            .ToLookup(s => s.Day, s => Math.Max(0, ((s.Ended ?? s.Last) - s.Start).TotalSeconds));
        var facts = new Dictionary<int, MetricsDayFacts>();
        for (var day = first.DayNumber; day <= last.DayNumber; day++)
        {
            var ofDay = lengths[day].Order().ToList();
            facts[day] = new MetricsDayFacts(Sorted(active, day), Sorted(installed, day), ofDay.Count, ofDay.Sum(), Median(ofDay));
        }

        return facts;
    }

    /// <summary>The figures of the days shown, from the facts of every day from 29 before <paramref name="first"/> to today or 30 after <paramref name="last"/>.</summary>
    public static (IReadOnlyList<MetricsDay> Days, IReadOnlyList<MetricsCohort> Retention) Compute(
        DateOnly first,
        DateOnly last,
        DateOnly today,
        IReadOnlyDictionary<int, MetricsDayFacts> facts,
        IReadOnlyDictionary<int, MetricsDay> keptDays,
        IReadOnlyDictionary<int, MetricsCohort> keptCohorts,
        IReadOnlyList<DayCount> counts)
    {
        var count = last.DayNumber - first.DayNumber + 1;
        // Weekly and monthly players from the first day not kept on.
        var open = Enumerable.Range(first.DayNumber, count).FirstOrDefault(d => !keptDays.ContainsKey(d), last.DayNumber + 1);
        var wau = open > last.DayNumber ? [] : Spread(DateOnly.FromDayNumber(open), last, facts, WeekDays);
        var mau = open > last.DayNumber ? [] : Spread(DateOnly.FromDayNumber(open), last, facts, MonthDays);
        var byDay = counts.ToLookup(c => c.Day.DayNumber);
        var days = new List<MetricsDay>(count);
        var retention = new List<MetricsCohort>(count);
        for (var i = 0; i < count; i++)
        {
            var day = first.AddDays(i);
            if (keptDays.TryGetValue(day.DayNumber, out var kept) && keptCohorts.TryGetValue(day.DayNumber, out var keptCohort))
            {
                days.Add(kept);
                retention.Add(keptCohort);
                continue;
            }

            var fact = facts[day.DayNumber];
            var players = fact.Active.Length;
            var ofDay = byDay[day.DayNumber].ToList();
            long Count(string name, string status) => ofDay.Where(c => c.Event == name && c.Status == status).Sum(c => c.Events);
            double PerPlayer(double value) => players == 0 ? 0 : value / players;
            var (weekly, monthly) = day.DayNumber >= open ? (wau[day.DayNumber - open], mau[day.DayNumber - open]) : (kept!.Wau, kept.Mau);
            days.Add(kept ?? new MetricsDay(
                Text(day),
                players,
                weekly,
                monthly,
                monthly == 0 ? 0 : (double)players / monthly,
                fact.Installed.Length,
                players - fact.Installed.Length,
                fact.Sessions,
                PerPlayer(fact.Sessions),
                fact.MedianSessionSeconds,
                PerPlayer(fact.SessionSeconds),
                Formats.ToDictionary(f => f.UnitType, f => PerPlayer(Count(f.ShowEvent, DashboardQueries.AdvertShowReady)), StringComparer.Ordinal),
                PerPlayer(Count(RewardedClosed, ""))));

            // A cohort: the players who installed that day (and whose events of that day match the split).
            var cohort = fact.Installed;
            double? Share(int after) => cohort.Length == 0 || day.DayNumber + after > today.DayNumber || !facts.TryGetValue(day.DayNumber + after, out var later)
                ? null
                : (double)cohort.Count(p => Array.BinarySearch(later.Active, p) >= 0) / cohort.Length;
            retention.Add(new MetricsCohort(Text(day), cohort.Length, Share(RetentionDays[0]), Share(RetentionDays[1]), Share(RetentionDays[2])));
        }

        return (days, retention);
    }

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // The distinct players of the width's days ending on each day shown: a running count of each player's days in
    // the window, the day that leaves it taken out as the new one comes in.
    private static long[] Spread(DateOnly first, DateOnly last, IReadOnlyDictionary<int, MetricsDayFacts> facts, int width)
    {
        var inWindow = new Dictionary<long, int>();
        var spread = new long[last.DayNumber - first.DayNumber + 1];
        for (var day = first.DayNumber - width + 1; day <= last.DayNumber; day++)
        {
            foreach (var player in facts[day].Active)
            {
                CollectionsMarshal.GetValueRefOrAddDefault(inWindow, player, out _)++;
            }

            if (day - width >= first.DayNumber - width + 1)
            {
                foreach (var player in facts[day - width].Active)
                {
                    ref var days = ref CollectionsMarshal.GetValueRefOrNullRef(inWindow, player);
                    if (--days == 0)
                    {
                        inWindow.Remove(player);
                    }
                }
            }

            if (day >= first.DayNumber)
            {
                spread[day - first.DayNumber] = inWindow.Count;
            }
        }

        return spread;
    }

    private static void Add(Dictionary<int, HashSet<long>> sets, int day, long player)
    {
        if (!sets.TryGetValue(day, out var set))
        {
            sets[day] = set = [];
        }

        set.Add(player);
    }

    private static long[] Sorted(Dictionary<int, HashSet<long>> sets, int day)
    {
        if (!sets.TryGetValue(day, out var set))
        {
            return [];
        }

        var sorted = set.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static DateTimeOffset Min(DateTimeOffset a, DateTimeOffset b) => a < b ? a : b;

    private static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    private static double Median(List<double> sorted) =>
        sorted.Count == 0 ? 0
        : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2]
        : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
}
