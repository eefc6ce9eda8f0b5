using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// Progress milestones and their attribution events over the week of <see cref="HandWorkedWeek"/>: players who reach
/// a mark again on later days (and twice in a day), events near midnight and within seconds of each other, a
/// milestone without a player, one with an empty player and one without a mark. No sessions, so the week's metrics
/// stay as worked out.
/// </summary>
internal static class MilestoneWeek
{
    // Time, player, mark (null where the query lacked them).
    private static readonly (string At, string? Player, string? Mark)[] s_reached =
    [
        ("2026-03-02T10:00:00.000", "M1", "1"), ("2026-03-02T11:00:00.000", "M1", "1"), ("2026-03-03T09:30:00.000", "M3", "2"),
        ("2026-03-03T23:55:00.000", "M2", "1"), ("2026-03-04T00:05:00.000", "M2", "1"), ("2026-03-04T09:00:00.000", "M1", "1"),
        ("2026-03-04T15:00:40.000", "M1", "2"), ("2026-03-04T15:00:41.000", null, "2"), ("2026-03-05T07:00:10.000", "M3", "1"),
        ("2026-03-05T07:00:30.000", "", "1"), ("2026-03-05T12:00:00.000", "M2", "1"), ("2026-03-06T10:00:00.000", "M2", null),
        ("2026-03-06T23:59:30.000", "M1", "1"), ("2026-03-07T18:00:00.000", "M3", "2"), ("2026-03-08T08:00:00.000", "M4", "10"),
    ];

    public static IReadOnlyList<NewAnalyticsEvent> Milestones { get; } =
    [
        .. s_reached.Select(r =>
        {
            var reached = HandWorkedWeek.Event(r.At, r.Player, "", ReachRollup.MilestoneEvent, "1.0", "Linux", "A", "sent to tenjin");
            var values = reached.Values.ToArray();
            values[Analytics.AnalyticsFields.Keys.ToList().IndexOf("event_num_value")] = r.Mark;
            return reached with { Values = values };
        }),
    ];

    /// <summary>The attribution event of each milestone that names a player and a mark.</summary>
    public static IReadOnlyList<NewAttributionEvent> Attribution { get; } =
    [
        .. s_reached.Where(r => r.Player is not null && r.Mark is not null)
            .Select(r => new NewAttributionEvent(DateTimeOffset.Parse(r.At + "Z", System.Globalization.CultureInfo.InvariantCulture), "depth_" + r.Mark, r.Player!)),
    ];

    /// <summary>What a window holds: by mark, the events and distinct players.</summary>
    public static List<(string Key, long Events, long Players)> Marks(DateTimeOffset? from, DateTimeOffset? to) =>
        Count(s_reached.Select(r => (Time(r.At), r.Mark ?? "", r.Player)), from, to);

    /// <summary>What a window holds: by attribution name, the events and distinct devices.</summary>
    public static List<(string Key, long Events, long Players)> Names(DateTimeOffset? from, DateTimeOffset? to) =>
        Count(Attribution.Select(a => (a.ReceivedAt, a.Name, (string?)a.DeviceId)), from, to);

    /// <summary>The week's milestones and attribution events, a day a batch; <paramref name="dayOrder"/> the order of the days (0 for Monday).</summary>
    public static async Task AddAsync(TestStore test, IEnumerable<int> dayOrder)
    {
        foreach (var day in dayOrder.Select(d => HandWorkedWeek.Monday.AddDays(d)))
        {
            // A store of its own for each day: the players' install days are kept only for events in time order.
            await using var store = await test.OpenAsync();
            bool On(DateTimeOffset time) => DateOnly.FromDateTime(time.UtcDateTime) == day;
            await store.AddAsync([.. Milestones.Where(m => On(m.ReceivedAt))], [.. Attribution.Where(a => On(a.ReceivedAt))], CancellationToken.None);
        }
    }

    private static DateTimeOffset Time(string at) => DateTimeOffset.Parse(at + "Z", System.Globalization.CultureInfo.InvariantCulture);

    private static List<(string, long, long)> Count(IEnumerable<(DateTimeOffset At, string Key, string? Player)> events, DateTimeOffset? from, DateTimeOffset? to) =>
    [
        .. events.Where(e => (from is null || e.At >= from) && (to is null || e.At < to))
            .GroupBy(e => e.Key)
            .Select(g => (g.Key, (long)g.Count(), (long)g.Select(e => e.Player).OfType<string>().Distinct().Count()))
            .Order(),
    ];
}
