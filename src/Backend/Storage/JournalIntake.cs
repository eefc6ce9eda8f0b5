using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The intake through journals: as many <see cref="JournalApplier"/>s as the store takes batches at once (one for
/// SQLite, whose ids then follow the received times; several for PostgreSQL, whose server inserts faster from
/// several connections), each request on one of them. On start every journal in the data folder that no running
/// service holds is stored first, also one more than this service goes on writing to.
/// </summary>
internal sealed class JournalIntake : IEventIntake
{
    private static readonly int s_player = AnalyticsFields.Keys.ToList().IndexOf("user_uid");

    private readonly JournalApplier[] _lanes;
    private int _disposed;

    private JournalIntake(JournalApplier[] lanes) => _lanes = lanes;

    public static async Task<JournalIntake> StartAsync(
        string dataDirectory, IEventStore store, TimeProvider clock, ILogger logger, CancellationToken ct, long segmentBytes = IntakeJournal.SegmentBytes)
    {
        var idle = new Queue<IntakeJournal>(IntakeJournal.OpenIdle(dataDirectory, logger, segmentBytes));
        var lanes = new List<JournalApplier>();
        try
        {
            while (idle.TryDequeue(out var journal))
            {
                var applier = await JournalApplier.StartAsync(journal, store, clock, logger, ct);
                if (lanes.Count < store.BatchesAtOnce)
                {
                    lanes.Add(applier);
                }
                else
                {
                    // Stored now and left for a later service; writing to it as well would break SQLite's order.
                    await applier.DisposeAsync();
                }
            }

            while (lanes.Count < store.BatchesAtOnce)
            {
                lanes.Add(await JournalApplier.StartAsync(IntakeJournal.Create(dataDirectory, logger, segmentBytes), store, clock, logger, ct));
            }

            return new JournalIntake([.. lanes]);
        }
        catch
        {
            foreach (var journal in idle)
            {
                journal.Dispose();
            }

            foreach (var lane in lanes)
            {
                await lane.DisposeAsync();
            }

            throw;
        }
    }

    // A player's events all go to one lane: two lanes' batches in flight that both bring the same new player would
    // both write that player's install day, and on PostgreSQL the second waits on the first's row until it commits
    // (under players' traffic that chained the lanes one after another again).
    public Task AddAnalyticsAsync(string rawQuery, IReadOnlyList<string?> values) =>
        (values[s_player] is { Length: > 0 } player ? _lanes[(uint)player.GetHashCode() % (uint)_lanes.Length] : Lane()).AddAnalyticsAsync(rawQuery, values);

    public Task AddAttributionAsync(string name, string deviceId) => Lane().AddAttributionAsync(name, deviceId);

    public Task CaughtUpAsync(CancellationToken ct) =>
        _lanes.Length == 1 ? _lanes[0].CaughtUpAsync(ct) : Task.WhenAll(_lanes.Select(lane => lane.CaughtUpAsync(ct)));

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        foreach (var lane in _lanes)
        {
            await lane.DisposeAsync();
        }
    }

    // By thread: free of any shared counter, and the requests spread over the lanes as they spread over the threads.
    private JournalApplier Lane() => _lanes[(uint)Environment.CurrentManagedThreadId % (uint)_lanes.Length];
}
