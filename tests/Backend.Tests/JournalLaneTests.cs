using Microsoft.Extensions.Logging.Abstractions;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>Which of a service's journals an event goes through.</summary>
public sealed class JournalLaneTests
{
    private static readonly int s_player = AnalyticsFields.Keys.ToList().IndexOf("user_uid");

    // Players' events sent from many threads at once, as a busy service takes them: every event of one player reaches
    // the store through the same journal, so no two batches in flight bring the same new player, while the players
    // still spread over the journals.
    [Fact]
    public async Task Every_event_of_a_player_goes_through_one_journal()
    {
        await using var test = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var inner = await test.OpenAsync();
        var store = new LaneStore(inner);
        await using var intake = await JournalIntake.StartAsync(test.Options().DataDirectory, store, TimeProvider.System, NullLogger.Instance, CancellationToken.None);

        await Task.WhenAll(Enumerable.Range(0, 64).Select(sender => Task.Run(async () =>
        {
            for (var i = 0; i < 20; i++)
            {
                var query = $"event=E{i}&user_uid=player-{(sender + i) % 24}";
                await intake.AddAnalyticsAsync(query, AnalyticsQuery.TryParse(query, out _)!.Values);
            }
        })));
        await intake.CaughtUpAsync(CancellationToken.None);

        var byPlayer = store.Seen.GroupBy(s => s.Player).ToDictionary(g => g.Key, g => g.Select(s => s.Journal).Distinct().Count());
        Assert.Equal(24, byPlayer.Count);
        Assert.All(byPlayer, p => Assert.True(p.Value == 1, $"{p.Key} went through {p.Value} journals"));
        Assert.True(store.Seen.Select(s => s.Journal).Distinct().Count() > 1, "the players all went through one journal");
        Assert.Equal(64 * 20, store.Seen.Count);
    }

    // A store that takes four batches at once, as PostgreSQL does, and notes each event's player and journal.
    private sealed class LaneStore(IEventStore inner) : IEventStore
    {
        private readonly Lock _lock = new();

        public List<(string Player, string Journal)> Seen { get; } = [];

        public int BatchesAtOnce => 4;

        public NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => inner.Ready(stored);

        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct) =>
            AddAsync(analytics, attribution, null, ct);

        public async Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct)
        {
            await inner.AddAsync(analytics, attribution, applied, ct);
            lock (_lock)
            {
                Seen.AddRange(analytics.Select(e => (e.Values[s_player]!, applied!.Value.JournalId)));
            }
        }

        public Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct) => inner.ReadJournalPositionAsync(journalId, ct);

        public Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct) => inner.ReadNewestAnalyticsAsync(limit, ct);

        public Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct) => inner.ReadNewestAttributionAsync(limit, ct);

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
