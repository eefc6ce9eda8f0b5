using System.Threading.Channels;

namespace Skyhaul.Backend;

/// <summary>
/// The intake through the journal: an event is answered as soon as its record is appended to the
/// <see cref="IntakeJournal"/>, and one loop beside the requests moves the events into the store in large batches, in
/// journal order, recording in the same transaction how far it has applied. On start whatever the journal holds
/// beyond that is stored first, so nothing answered is lost and nothing is stored twice.
/// </summary>
internal sealed class JournalApplier : IEventIntake
{
    private const int MaxBatch = 8192;

    // Events appended and not yet stored, held in memory for the store: when the store falls this far behind, new
    // events wait for room rather than filling memory.
    private const int MaxBacklog = 32768;

    private static readonly TimeSpan s_retryAfter = TimeSpan.FromSeconds(1);

    private readonly IntakeJournal _journal;
    private readonly IEventStore _store;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly Lock _order = new();
    private readonly Channel<Entry> _queue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private TaskCompletionSource _progress = NewSignal();
    private long _applied;
    private int _backlog;
    private bool _closed;

    private JournalApplier(IntakeJournal journal, IEventStore store, TimeProvider clock, ILogger logger, long applied)
    {
        _journal = journal;
        _store = store;
        _clock = clock;
        _logger = logger;
        _applied = applied;
        _loop = Task.Run(ApplyLoopAsync);
    }

    /// <summary>Opens the data folder's journal, stores what it holds beyond the store's applied position, and starts.</summary>
    public static async Task<JournalApplier> StartAsync(
        string dataDirectory, IEventStore store, TimeProvider clock, ILogger logger, CancellationToken ct, long segmentBytes = IntakeJournal.SegmentBytes)
    {
        var journal = IntakeJournal.Open(dataDirectory, logger, segmentBytes);
        try
        {
            var applied = await ReplayAsync(journal, store, logger, ct);
            journal.StartAppending(applied);
            return new JournalApplier(journal, store, clock, logger, applied);
        }
        catch
        {
            journal.Dispose();
            throw;
        }
    }

    public Task AddAnalyticsAsync(string rawQuery, IReadOnlyList<string?> values) =>
        AddAsync(JournalRecord.Analytics(rawQuery), time => new Entry(_store.Ready(new NewAnalyticsEvent(time, rawQuery, values)), null, 0));

    public Task AddAttributionAsync(string name, string deviceId) =>
        AddAsync(JournalRecord.Attribution(name, deviceId), time => new Entry(null, new NewAttributionEvent(time, name, deviceId), 0));

    public Task CaughtUpAsync(CancellationToken ct)
    {
        var target = _journal.End;
        return Volatile.Read(ref _applied) >= target ? Task.CompletedTask : WaitAsync(() => Volatile.Read(ref _applied) >= target, ct);
    }

    /// <summary>Takes no more events, stores every one still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_order)
        {
            _closed = true;
            _queue.Writer.TryComplete();
        }

        // A store that fails now is not tried again: what it lacks stays in the journal for the next start.
        await _stop.CancelAsync();
        await _loop;
        _journal.Dispose();
        _stop.Dispose();
    }

    private static async Task<long> ReplayAsync(IntakeJournal journal, IEventStore store, ILogger logger, CancellationToken ct)
    {
        var applied = await store.ReadJournalPositionAsync(journal.Id, ct) ?? 0;
        var analytics = new List<NewAnalyticsEvent>();
        var attribution = new List<NewAttributionEvent>();
        var end = applied;
        var stored = 0L;
        async Task StoreAsync()
        {
            await store.AddAsync(analytics, attribution, new JournalPosition(journal.Id, end), ct);
            stored += analytics.Count + attribution.Count;
            analytics.Clear();
            attribution.Clear();
        }

        foreach (var record in journal.ReadFrom(applied))
        {
            if (record.Analytics is not null)
            {
                analytics.Add(record.Analytics);
            }
            else
            {
                attribution.Add(record.Attribution!);
            }

            end = record.End;
            if (analytics.Count + attribution.Count >= MaxBatch)
            {
                await StoreAsync();
            }
        }

        if (analytics.Count + attribution.Count > 0)
        {
            await StoreAsync();
        }

        if (stored > 0)
        {
            logger.LogWarning("{Count} events taken in before the service last stopped were stored from the intake journal", stored);
        }

        return end;
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Task AddAsync(byte[] record, Func<DateTimeOffset, Entry> made)
    {
        if (Volatile.Read(ref _backlog) >= MaxBacklog)
        {
            return AddWhenRoomAsync(record, made);
        }

        Append(record, made);
        return Task.CompletedTask;
    }

    private async Task AddWhenRoomAsync(byte[] record, Func<DateTimeOffset, Entry> made)
    {
        await WaitAsync(() => Volatile.Read(ref _backlog) < MaxBacklog, CancellationToken.None);
        Append(record, made);
    }

    // Time, record and queue in one order, so the store's ids follow the received times (the dashboard looks time
    // ranges up as ranges of ids), on the request's own thread: the answer goes out once the write has returned.
    private void Append(byte[] record, Func<DateTimeOffset, Entry> made)
    {
        lock (_order)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            var time = _clock.GetUtcNow();
            var entry = made(time);
            JournalRecord.Seal(record, time);
            var end = _journal.Append(record);
            _queue.Writer.TryWrite(entry with { End = end });
            Interlocked.Increment(ref _backlog);
        }
    }

    private async Task WaitAsync(Func<bool> done, CancellationToken ct)
    {
        while (true)
        {
            // Taken before the check, so progress made in between is not missed.
            var signal = Volatile.Read(ref _progress);
            if (done())
            {
                return;
            }

            await signal.Task.WaitAsync(ct);
        }
    }

    private async Task ApplyLoopAsync()
    {
        var reader = _queue.Reader;
        var analytics = new List<NewAnalyticsEvent>();
        var attribution = new List<NewAttributionEvent>();
        while (await reader.WaitToReadAsync())
        {
            var end = 0L;
            var count = 0;
            while (count < MaxBatch && reader.TryRead(out var entry))
            {
                if (entry.Analytics is not null)
                {
                    analytics.Add(entry.Analytics);
                }
                else
                {
                    attribution.Add(entry.Attribution!);
                }

                end = entry.End;
                count++;
            }

            if (!await TryStoreAsync(analytics, attribution, end))
            {
                return;
            }

            analytics.Clear();
            attribution.Clear();
            Volatile.Write(ref _applied, end);
            Interlocked.Add(ref _backlog, -count);
            Interlocked.Exchange(ref _progress, NewSignal()).TrySetResult();
            _journal.Release(end);
        }
    }

    // The events are answered already and safe in the journal: a batch the store refuses is tried again until it
    // takes it, and only given up when the service stops.
    private async Task<bool> TryStoreAsync(List<NewAnalyticsEvent> analytics, List<NewAttributionEvent> attribution, long end)
    {
        while (true)
        {
            try
            {
                await _store.AddAsync(analytics, attribution, new JournalPosition(_journal.Id, end), CancellationToken.None);
                return true;
            }
            catch (Exception e)
            {
                var count = analytics.Count + attribution.Count;
                if (_stop.IsCancellationRequested)
                {
                    _logger.LogError(e, "{Count} events could not be stored before the service stopped; the intake journal keeps them for the next start", count);
                    return false;
                }

                _logger.LogError(e, "{Count} events could not be stored; the intake journal keeps them and they are tried again", count);
                try
                {
                    await Task.Delay(s_retryAfter, _stop.Token);
                }
                catch (OperationCanceledException)
                {
                    // Stopping: one last try.
                }
            }
        }
    }

    private readonly record struct Entry(NewAnalyticsEvent? Analytics, NewAttributionEvent? Attribution, long End);
}
