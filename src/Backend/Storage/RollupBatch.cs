using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch of events grouped as the rollups keep them (<see cref="RollupSql"/>), made before the batch's transaction
/// so the store adds only a row per group: per minute and name, per day, name and split, each session's part of
/// the day, and the install day of each player the store may not know yet.
/// </summary>
internal sealed class RollupBatch
{
    private static readonly int s_event = Index(AnalyticsFields.EventName);
    private static readonly int s_comment = Index("comment");
    private static readonly int s_user = Index("user_uid");
    private static readonly int s_session = Index("session_uid");
    private static readonly int[] s_splits = [.. RollupSql.Splits.Select(Index)];
    private static readonly HashSet<string> s_showEvents = [.. RollupSql.ShowEvents];

    private RollupBatch()
    {
    }

    public Dictionary<(string Minute, string Event, string Status), long> Minutes { get; } = [];

    public Dictionary<(string Day, string Event, string Status, string Version, string Os, string AbTest), long> Days { get; } = [];

    public Dictionary<(string Day, string Session, string Player, string Version, string Os, string AbTest), SessionSpan> Sessions { get; } = [];

    /// <summary>The players of the batch with the first day they appear on, less those known to be stored already.</summary>
    public Dictionary<string, string> Players { get; } = new(StringComparer.Ordinal);

    public bool IsEmpty => Minutes.Count == 0;

    public static RollupBatch Of(IReadOnlyList<NewAnalyticsEvent> analytics, KnownPlayers known)
    {
        var batch = new RollupBatch();
        foreach (var stored in analytics)
        {
            var time = ReceivedTime.Format(stored.ReceivedAt);
            var day = time[..RollupSql.DayLength];
            var values = stored.Values;
            var name = values[s_event] ?? "";
            var status = s_showEvents.Contains(name) ? values[s_comment] ?? "" : "";
            var (version, os, abTest) = (values[s_splits[0]] ?? "", values[s_splits[1]] ?? "", values[s_splits[2]] ?? "");
            Increment(batch.Minutes, (time[..RollupSql.MinuteLength], name, status));
            Increment(batch.Days, (day, name, status, version, os, abTest));
            if (values[s_user] is not { Length: > 0 } player)
            {
                continue;
            }

            var key = (day, values[s_session] ?? "", player, version, os, abTest);
            var ended = name == RollupSql.SessionEnd ? time : null;
            batch.Sessions[key] = batch.Sessions.TryGetValue(key, out var span) ? span.With(time, ended) : new SessionSpan(time, time, ended);
            if (!known.Contains(player) && !batch.Players.ContainsKey(player))
            {
                // The intake keeps times in order, so a player's first day in the batch is the earliest.
                batch.Players[player] = day;
            }
        }

        return batch;
    }

    private static void Increment<TKey>(Dictionary<TKey, long> counts, TKey key)
        where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + 1;

    private static int Index(string key) => AnalyticsFields.Keys.ToList().IndexOf(key);
}
