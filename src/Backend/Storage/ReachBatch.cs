/*
 * Tallies a batch in memory with one pass over each event list. The static factory fills two
 * dictionaries, which PostgresReachRollups then reads through the per-rollup lookup, sorts and
 * sends as arrays. Analytics events other than the milestone event are passed over, so a batch may
 * well come out empty.
 */
using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch's events grouped as the reach rollups (<see cref="ReachRollup"/>) keep them: events by key, player and
/// day, made before the batch's transaction. A missing player is null.
/// </summary>
internal sealed class ReachBatch
{
    /// <summary>
    /// Positions in AnalyticsFields.Keys, whose order Values follows; a key missing there gives -1,
    /// and reading Values with it throws.
    /// </summary>
    private static readonly int s_event = Index(AnalyticsFields.EventName);
    private static readonly int s_mark = Index("event_num_value");
    private static readonly int s_user = Index("user_uid");

    private ReachBatch()
    {
    }

    public Dictionary<(string Key, string? Who, string Day), long> Milestones { get; } = [];

    public Dictionary<(string Key, string? Who, string Day), long> Attribution { get; } = [];

    public bool IsEmpty => Milestones.Count == 0 && Attribution.Count == 0;

    public Dictionary<(string Key, string? Who, string Day), long> Of(ReachRollup rollup) =>
        rollup == ReachRollup.Milestones ? Milestones : Attribution;

    public static ReachBatch Of(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution)
    {
        var batch = new ReachBatch();
        foreach (var stored in analytics)
        {
            if (stored.Values[s_event] == ReachRollup.MilestoneEvent)
            {
                // A missing mark becomes "" just as in the rollup's Source query, so counts made
                // here match a recount from the stored events.
                Increment(batch.Milestones, (stored.Values[s_mark] ?? "", stored.Values[s_user], Day(stored.ReceivedAt)));
            }
        }

        foreach (var stored in attribution)
        {
            Increment(batch.Attribution, (stored.Name, stored.DeviceId, Day(stored.ReceivedAt)));
        }

        return batch;
    }

    private static string Day(DateTimeOffset time) => ReceivedTime.Format(time)[..RollupSql.DayLength];

    /// <summary>
    /// Summing duplicates here is required: PostgreSQL rejects an ON CONFLICT DO UPDATE that meets
    /// the same row twice in one statement. Two equal keys give one entry of 2; null players
    /// compare equal, so they share an entry too.
    /// </summary>
    private static void Increment(Dictionary<(string, string?, string), long> counts, (string, string?, string) key) =>
        counts[key] = counts.GetValueOrDefault(key) + 1;

    private static int Index(string key) => AnalyticsFields.Keys.ToList().IndexOf(key);
}
