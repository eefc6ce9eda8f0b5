using System.Threading.Channels;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The intake through the journal: one writer appends the events waiting at that moment to the
/// <see cref="IntakeJournal"/> with one write and then answers each of their requests; a second loop moves the events
/// into the store in batches, in journal order, recording in the same transaction how far it has applied. On
/// start whatever the journal holds beyond that is stored first, so nothing answered is lost and nothing is stored
/// twice.
/// </summary>
internal sealed class JournalApplier : IAsyncDisposable
{
    private const int MaxBatch = 8192;

    // The store's batches for a restore (IEventStore.BatchEvents for the intake): large enough that a commit's own
    // cost is about 1 % of a batch, small enough that when the store is what limits the intake, an event waiting for
    // room waits for a few milliseconds' commit, not 50.
    private const int StoreBatch = 1024;

    // Events taken in and not yet stored, held in memory for the store, per journal: when the store falls this far
    // behind, new events wait for room rather than filling memory. Eight batches of 1024 (two of SQLite's 4096: the
    // one being written and the next, grouped meanwhile) cover a store's short stalls; a longer queue costs more than it saves, as every collection copies the events waiting in it (on SQLite at 200
    // connections, where the store sets the pace and the queue stays full: 32,768 waiting made pauses of 20–200 ms
    // and a peak of 3 GB, 8,192 a 99th percentile of 19–35 ms and under 0.9 GB).
    public const int MaxBacklog = 8 * StoreBatch;

    private static readonly TimeSpan s_retryAfter = TimeSpan.FromSeconds(1);

    // How long a new event waits for room in a full queue while the store is working (under a heavy intake it is
    // milliseconds); past that, or at once while the store refuses batches, the sender is told to come back later.
    private static readonly TimeSpan s_roomWait = TimeSpan.FromSeconds(2);

    // How long a read waits for the store to hold what was answered before it: one batch, a few milliseconds, unless
    // the store is down.
    private static readonly TimeSpan s_readWait = TimeSpan.FromSeconds(5);

    // What a refused sender is asked to wait: about the time a short outage of the store lasts.
    private const int RetryAfterSeconds = 5;

    private readonly IntakeJournal _journal;
    private readonly IEventStore _store;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly Lock _order = new();
    // Both written by one thread at a time: the first under _order, the second by the write loop.
    private readonly Channel<Pending> _toWrite = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly Channel<JournalEntry> _toStore = Channel.CreateUnbounded<JournalEntry>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly StoreOutage _outage;
    private readonly StoreOutage _journalOutage;
    private readonly IntakeRoom _room;
    private readonly Task _writeLoop;
    private readonly Task _storeLoop;
    private TaskCompletionSource _progress = NewSignal();
    private DateTimeOffset _lastTime;
    private long _applied;
    // Where the last flushed batch ended: the store's server keeps everything before it even through a crash of its
    // own, so the journal's segments up to here may go.
    private long _flushed;
    private int _backlog;
    private bool _closed;

    private JournalApplier(IntakeJournal journal, IEventStore store, TimeProvider clock, ILogger logger, long applied)
    {
        _journal = journal;
        _store = store;
        _clock = clock;
        _logger = logger;
        _applied = applied;
        _flushed = applied;
        _outage = new StoreOutage(clock);
        _journalOutage = new StoreOutage(clock);
        _room = new IntakeRoom(() => Volatile.Read(ref _backlog) < MaxBacklog);
        _writeLoop = Task.Run(WriteLoopAsync);
        _storeLoop = Task.Run(StoreLoopAsync);
    }

    /// <summary>Stores what the journal holds beyond the store's applied position, then starts; owns the journal from here.</summary>
    public static async Task<JournalApplier> StartAsync(
        IntakeJournal journal, IEventStore store, TimeProvider clock, ILogger logger, CancellationToken ct)
    {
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

    /// <summary>Completes once the event is in the journal; throws when it could not be written.</summary>
    public Task AddAnalyticsAsync(string rawQuery, IReadOnlyList<string?> values) =>
        AddAsync(JournalRecord.Analytics(rawQuery), time => new JournalEntry(_store.Ready(new NewAnalyticsEvent(time, rawQuery, values)), null, 0));

    /// <summary>Like <see cref="AddAnalyticsAsync"/>.</summary>
    public Task AddAttributionAsync(string name, string deviceId) =>
        AddAsync(JournalRecord.Attribution(name, deviceId), time => new JournalEntry(null, new NewAttributionEvent(time, name, deviceId), 0));

    /// <summary>
    /// Completes once the store holds every event this journal answered before the call; throws a
    /// <see cref="StoreUnavailableException"/> when it does not within a few seconds (a store that is down).
    /// </summary>
    public Task CaughtUpAsync(CancellationToken ct)
    {
        var target = _journal.End;
        return Volatile.Read(ref _applied) >= target ? Task.CompletedTask : WaitCaughtUpAsync(target, ct);
    }

    /// <summary>Takes no more events, writes and stores every one still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        lock (_order)
        {
            _closed = true;
            _toWrite.Writer.TryComplete();
        }

        await _writeLoop;
        // A store that fails now is not tried again: what it lacks stays in the journal for the next start.
        await _stop.CancelAsync();
        await _storeLoop;
        // Everything stored, and flushed: nothing is left for a later start to store again, even into a new database.
        var stored = Volatile.Read(ref _applied) == _journal.End && (_flushed == _applied || await TryFlushAsync());
        _journal.Dispose(deleteSegments: stored);
        _stop.Dispose();
    }

    private static async Task<long> ReplayAsync(IntakeJournal journal, IEventStore store, ILogger logger, CancellationToken ct)
    {
        var applied = await store.ReadJournalPositionAsync(journal.Id, ct) ?? 0;
        var (end, stored) = await StoreFromJournalAsync(journal, store, applied, long.MaxValue, MaxBatch, ct);
        if (stored > 0)
        {
            logger.LogWarning("{Count} events taken in before the service last stopped were stored from the intake journal", stored);
        }
        else if (applied > 0)
        {
            // The position may stand on commits the server has not flushed yet (a service killed a moment ago), and
            // the segments go next: one flushed commit first.
            await FlushAsync(store, journal.Id, applied, ct);
        }

        return end;
    }

    // A commit that moves the journal's position nowhere and waits for the server's flush, which covers every commit
    // before it.
    private static Task FlushAsync(IEventStore store, string journalId, long position, CancellationToken ct) =>
        store.AddAsync([], [], new JournalPosition(journalId, position, position), ct);

    // Stores the journal's records after from, up to the one that ends at until (or all), in flushed batches of up to
    // batch events; the position reached and the events stored.
    private static async Task<(long End, long Stored)> StoreFromJournalAsync(
        IntakeJournal journal, IEventStore store, long from, long until, int batch, CancellationToken ct)
    {
        var analytics = new List<NewAnalyticsEvent>();
        var attribution = new List<NewAttributionEvent>();
        var at = from;
        var end = from;
        var stored = 0L;
        async Task StoreAsync()
        {
            await store.AddAsync(analytics, attribution, new JournalPosition(journal.Id, at, end), ct);
            stored += analytics.Count + attribution.Count;
            at = end;
            analytics.Clear();
            attribution.Clear();
        }

        // Stops at until without reading on: the records after it may still be being written.
        foreach (var record in journal.ReadFrom(from))
        {
            if (record.End > until)
            {
                break;
            }

            if (record.Analytics is not null)
            {
                analytics.Add(record.Analytics);
            }
            else
            {
                attribution.Add(record.Attribution!);
            }

            end = record.End;
            if (analytics.Count + attribution.Count >= batch)
            {
                await StoreAsync();
            }

            if (end == until)
            {
                break;
            }
        }

        if (analytics.Count + attribution.Count > 0)
        {
            await StoreAsync();
        }

        return (end, stored);
    }

    // Wakes the reads waiting for the store and the events waiting for room.
    private void Progressed() => Interlocked.Exchange(ref _progress, NewSignal()).TrySetResult();

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Task AddAsync(byte[] record, Func<DateTimeOffset, JournalEntry> made)
    {
        if (Volatile.Read(ref _backlog) >= MaxBacklog || _room.Waiting)
        {
            // A store that refuses batches does not drain the queue: waiting would only hold the sender up.
            return _outage.Reason is null ? AddWhenRoomAsync(record, made) : Task.FromException(QueueFull());
        }

        return Enqueue(record, made);
    }

    // In turn behind the events already waiting (IntakeRoom). Stamped when it came and made ready here, on the
    // request's thread: the store loop lets the waiting events in, and on SQLite that is the one writer's thread.
    private async Task AddWhenRoomAsync(byte[] record, Func<DateTimeOffset, JournalEntry> made)
    {
        var time = _clock.GetUtcNow();
        var entry = Made(record, made, time);
        var waiter = _room.Join(() => Enqueue(record, made, time, entry));
        Task entered;
        try
        {
            entered = await waiter.Task.WaitAsync(s_roomWait);
        }
        catch (TimeoutException) when (waiter.Abandon())
        {
            throw QueueFull();
        }
        catch (TimeoutException)
        {
            // Let in at the last moment.
            entered = await waiter.Task;
        }

        await entered;
    }

    private async Task WaitCaughtUpAsync(long target, CancellationToken ct)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
        wait.CancelAfter(s_readWait);
        try
        {
            await WaitAsync(() => Volatile.Read(ref _applied) >= target, wait.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            var why = _outage.Reason is null ? "is behind" : "cannot be reached";
            throw new StoreUnavailableException(
                $"the event store {why}: it does not yet hold every event answered before this read (they are safe in the intake journal); try again later",
                RetryAfterSeconds);
        }
    }

    // Nothing of the event is kept: the sender may send it again.
    private StoreUnavailableException QueueFull() =>
        new(
            $"{MaxBacklog} events wait for the event store already, which "
            + (_outage.Reason is null ? "is behind" : "cannot be reached")
            + "; the event was not kept, send it again later",
            RetryAfterSeconds);

    // The event is stamped and made ready for the store on the request's thread; in the queue's order no time may
    // come before an earlier one, as the store's ids follow this order and the dashboard looks time ranges up as
    // ranges of ids. A request that took its time just before another reached the queue (rare, and by microseconds)
    // takes the later time, so the lock holds only the check and the queueing.
    private Task Enqueue(byte[] record, Func<DateTimeOffset, JournalEntry> made)
    {
        var time = _clock.GetUtcNow();
        return Enqueue(record, made, time, Made(record, made, time));
    }

    private static JournalEntry Made(byte[] record, Func<DateTimeOffset, JournalEntry> made, DateTimeOffset time)
    {
        var entry = made(time);
        JournalRecord.Seal(record, time);
        return entry;
    }

    private Task Enqueue(byte[] record, Func<DateTimeOffset, JournalEntry> made, DateTimeOffset time, JournalEntry entry)
    {
        Pending pending;
        lock (_order)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (time < _lastTime)
            {
                time = _lastTime;
                entry = made(time);
                JournalRecord.Seal(record, time);
            }

            _lastTime = time;
            pending = new Pending(record, entry);
            _toWrite.Writer.TryWrite(pending);
            Interlocked.Increment(ref _backlog);
        }

        return pending.Task;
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

    // Every record waiting at that moment goes out with one write, and only then are their requests answered: one
    // system call for a whole batch, and the requests never wait on each other for the file.
    private async Task WriteLoopAsync()
    {
        var reader = _toWrite.Reader;
        var records = new List<ReadOnlyMemory<byte>>();
        while (await reader.WaitToReadAsync())
        {
            var batch = new List<Pending>();
            records.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var pending))
            {
                batch.Add(pending);
                records.Add(pending.Record);
            }

            var start = _journal.End;
            try
            {
                _journal.Append(records);
            }
            catch (Exception e)
            {
                // Once for a run of failures (a full disk), as for the store.
                if (_journalOutage.Failed(e))
                {
                    _logger.LogError(e, "{Count} events could not be written to the intake journal; until it can be written again events are answered 500", batch.Count);
                }

                Interlocked.Add(ref _backlog, -batch.Count);
                Progressed();
                _room.Admit();
                BatchAnswers.Send(batch, new NotStoredException("the event could not be kept: the intake journal could not be written", e));
                continue;
            }

            if (_journalOutage.Succeeded() is { } outage)
            {
                _logger.LogWarning("The intake journal can be written again, after {Seconds:0.0} s and {Batches} failed writes", outage.Length.TotalSeconds, outage.Failures);
            }

            foreach (var pending in batch)
            {
                start += pending.Record.Length;
                _toStore.Writer.TryWrite(pending.Entry with { End = start });
            }

            BatchAnswers.Send(batch, null);
        }

        _toStore.Writer.TryComplete();
    }

    private async Task StoreLoopAsync()
    {
        var reader = _toStore.Reader;
        var batch = new JournalBatch();
        var next = new JournalBatch();
        while (await reader.WaitToReadAsync())
        {
            batch.TakeAndGroup(reader, _store);
            while (batch.Entries.Count > 0)
            {
                var end = batch.Entries[^1].End;
                // A large batch (a heavy intake, where the server's flushes would set the pace) goes on without
                // waiting for the server to flush it: until a flushed batch covers it the journal holds its events,
                // whatever happens to the server, so a batch that lets a segment go waits. So does a small one (a
                // light intake): the wait costs it little and lets the next batch grow, and each batch costs the
                // server a transaction (on PostgreSQL at 50 connections, flushed batches of about 55 events went 5 %
                // faster than unflushed ones of 25).
                var flush = batch.Entries.Count < _store.BatchEvents / 8 || _journal.Releases(end);
                // With one writer (SQLite), which sets the pace of a heavy intake, the next batch is taken and
                // grouped beside the writer's work on this one, so the writer's thread only writes. Where batches go
                // in side by side (PostgreSQL) the next one is taken after this one is stored, as it then holds what
                // came meanwhile: taken early it was smaller, and the server's commits more.
                var upcoming = _store.BatchesAtOnce == 1 ? Task.Run(() => next.TakeAndGroup(reader, _store)) : null;
                var stored = await TryStoreAsync(batch, end, flush);
                if (upcoming is not null)
                {
                    await upcoming;
                }

                if (!stored)
                {
                    return;
                }

                if (flush)
                {
                    _flushed = end;
                    _journal.Release(end);
                }

                // After the release, so that whoever sees the events stored also sees the segments they free gone.
                Volatile.Write(ref _applied, end);

                Interlocked.Add(ref _backlog, -batch.Entries.Count);
                Progressed();
                _room.Admit();
                if (upcoming is null)
                {
                    next.TakeAndGroup(reader, _store);
                }

                (batch, next) = (next, batch);
            }
        }
    }

    // The events are answered already and safe in the journal: a batch the store refuses is tried again until it
    // takes it, and only given up when the service stops. Before each new try the store is asked where it holds the
    // journal, since a failure may hide a commit that went through (its answer lost) or a server that lost its last
    // commits (a crash before it flushed them). The first try takes the batch as grouped; a later one, which may
    // store only part of it, leaves the grouping to the store.
    private async Task<bool> TryStoreAsync(JournalBatch batch, long end, bool flush)
    {
        var from = Volatile.Read(ref _applied);
        var grouped = batch.Grouped;
        while (true)
        {
            if (grouped is null)
            {
                batch.Select(from);
            }

            try
            {
                await _store.AddAsync(batch.Analytics, batch.Attribution, new JournalPosition(_journal.Id, from, end, flush), grouped, CancellationToken.None);
                Recovered();
                return true;
            }
            catch (Exception e)
            {
                grouped = null;
                var count = batch.Analytics.Count + batch.Attribution.Count;
                if (_stop.IsCancellationRequested)
                {
                    _logger.LogError(e, "{Count} events could not be stored before the service stopped; the intake journal keeps them for the next start", count);
                    return false;
                }

                // Once per outage, not once a try: a server down for a minute would otherwise fill the log.
                if (_outage.Failed(e))
                {
                    _logger.LogError(e, "{Count} events could not be stored; the intake journal keeps them and they are tried again every second until the store takes them", count);
                }

                try
                {
                    await Task.Delay(s_retryAfter, _stop.Token);
                }
                catch (OperationCanceledException)
                {
                    // Stopping: one last try.
                }
            }

            try
            {
                var held = await _store.ReadJournalPositionAsync(_journal.Id, CancellationToken.None) ?? 0;
                if (held >= end)
                {
                    // Stored already; whether that commit was flushed before its answer was lost is not known.
                    if (flush)
                    {
                        await FlushAsync(_store, _journal.Id, held, CancellationToken.None);
                    }

                    Recovered();
                    return true;
                }

                if (held < from)
                {
                    await RestoreAsync(held, from);
                }
                else
                {
                    from = held;
                }
            }
            catch (Exception)
            {
                // The store is still out of reach, or moved on meanwhile: the next try says which.
            }
        }
    }

    private void Recovered()
    {
        if (_outage.Succeeded() is { } outage)
        {
            _logger.LogWarning(
                "The store takes events again, after {Seconds:0.0} s and {Tries} failed tries",
                outage.Length.TotalSeconds, outage.Failures);
        }
    }

    // The store lost batches it had confirmed, from held up to from: they are stored again from the journal, which
    // keeps every segment until a flushed batch covers it.
    private async Task RestoreAsync(long held, long from)
    {
        _logger.LogWarning(
            "The store holds the intake journal {Journal} up to byte {Held}, not {Expected}: its server lost its last commits; the events in between are stored again from the journal",
            _journal.Id, held, from);
        await StoreFromJournalAsync(_journal, _store, held, from, StoreBatch, CancellationToken.None);
    }

    // A last flushed commit before the segments are deleted, when the last batches were not flushed.
    private async Task<bool> TryFlushAsync()
    {
        try
        {
            await FlushAsync(_store, _journal.Id, _applied, CancellationToken.None);
            return true;
        }
        catch (Exception e)
        {
            _logger.LogError(e, "The store could not confirm it keeps the intake journal's last events; the journal keeps them for the next start");
            return false;
        }
    }

    // Synchronous continuations: completing one writes its request's answer right there, on the group's thread.
    private sealed class Pending(byte[] record, JournalEntry entry) : TaskCompletionSource
    {
        public byte[] Record { get; } = record;

        public JournalEntry Entry { get; } = entry;
    }
}
