using Microsoft.Extensions.Logging.Abstractions;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// The journal against a store that goes wrong after it took a batch: its server crashes and loses the batches it had
/// not flushed, or a commit goes through and its answer is lost. Every event answered ends up stored exactly once.
/// </summary>
public sealed class JournalRecoveryTests
{
    public enum Mishap
    {
        ServerLosesUnflushedBatches,
        CommitAnswerLost,
    }

    [Theory]
    [InlineData(Mishap.ServerLosesUnflushedBatches)]
    [InlineData(Mishap.CommitAnswerLost)]
    public async Task Every_answered_event_is_stored_once(Mishap mishap)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-recovery-").FullName;
        try
        {
            var store = new ForgetfulStore();
            // Segments of about 400 events: some bursts let one go (a flushed batch), the rest do not.
            var applier = await JournalIntake.StartAsync(folder, store, TimeProvider.System, NullLogger.Instance, CancellationToken.None, segmentBytes: 16 * 1024);
            var sent = new List<string>();
            // A burst at once, as under a heavy intake: the store gets batches large enough to go unflushed.
            async Task SendAsync(string name, int count)
            {
                var queries = Enumerable.Range(0, count).Select(i => $"event={name}_{sent.Count + i}").ToList();
                sent.AddRange(queries);
                await Task.WhenAll(queries.Select(query => applier.AddAnalyticsAsync(query, AnalyticsQuery.TryParse(query, out _)!.Values)));
                await applier.CaughtUpAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));
            }

            await SendAsync("BEFORE", 300);
            if (mishap == Mishap.ServerLosesUnflushedBatches)
            {
                for (var tries = 0; tries < 20 && !store.EndsUnflushed; tries++)
                {
                    await SendAsync("TAIL", 300);
                }

                Assert.True(store.LoseUnflushed() > 0);
            }
            else
            {
                store.LoseNextAnswer = true;
            }

            await SendAsync("AFTER", 300);
            Assert.Equal(sent, store.Events);
            await applier.DisposeAsync();
            Assert.Equal(sent, store.Events);
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, IntakeJournal.FolderName), "*.journal", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Keeps its commits in memory and checks a batch's journal position as the real stores do.
    private sealed class ForgetfulStore : IEventStore
    {
        private readonly Lock _lock = new();
        private readonly List<(string[] Events, long Position, bool Flushed)> _commits = [];

        public bool LoseNextAnswer { get; set; }

        public int BatchesAtOnce => 1;

        public bool EndsUnflushed
        {
            get
            {
                lock (_lock)
                {
                    return _commits.Count > 0 && !_commits[^1].Flushed;
                }
            }
        }

        public IReadOnlyList<string> Events
        {
            get
            {
                lock (_lock)
                {
                    return [.. _commits.SelectMany(c => c.Events)];
                }
            }
        }

        public NewAnalyticsEvent Ready(NewAnalyticsEvent stored) => stored;

        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct) =>
            AddAsync(analytics, attribution, null, ct);

        public Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct)
        {
            lock (_lock)
            {
                var held = _commits.Count == 0 ? 0 : _commits[^1].Position;
                if (applied is { } position && position.From != held)
                {
                    throw new JournalPositionConflictException(position);
                }

                _commits.Add(([.. analytics.Select(e => e.RawQuery)], applied?.Position ?? held, applied?.Flush ?? true));
                if (LoseNextAnswer)
                {
                    LoseNextAnswer = false;
                    throw new IOException("the connection broke before the commit was confirmed");
                }
            }

            return Task.CompletedTask;
        }

        // A crash of the server: what came after its last flushed commit is gone.
        public int LoseUnflushed()
        {
            lock (_lock)
            {
                var kept = _commits.FindLastIndex(c => c.Flushed) + 1;
                var lost = _commits.Count - kept;
                _commits.RemoveRange(kept, lost);
                return lost;
            }
        }

        public Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct)
        {
            lock (_lock)
            {
                return Task.FromResult<long?>(_commits.Count == 0 ? null : _commits[^1].Position);
            }
        }

        public Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct) => throw new NotSupportedException();

        public Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct) => throw new NotSupportedException();

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
