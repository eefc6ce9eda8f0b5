using System.Threading.Channels;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The one writer of the store (group commit): it takes every event waiting at that moment, stores them in one
/// transaction and only then answers each of their requests. One commit serves a whole batch, so the cost per event
/// falls as the load rises, and an answer still means the event is stored. A store that can take several
/// transactions at once (<see cref="IEventStore.BatchesAtOnce"/>) gets that many batches in flight.
/// </summary>
internal sealed class EventWriter : IEventIntake
{
    private const int MaxBatch = 4096;
    private const int QueueCapacity = 16384;

    private readonly IEventStore _store;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly Task _loop;
    private readonly Lock _order = new();
    private readonly StoreOutage _outage;

    public EventWriter(IEventStore store, TimeProvider clock, ILogger logger)
    {
        _store = store;
        _clock = clock;
        _logger = logger;
        _outage = new StoreOutage(clock);
        _loop = Task.Run(WriteLoopAsync);
    }

    public Task AddAnalyticsAsync(string rawQuery, IReadOnlyList<string?> values) =>
        AddAsync(() => new NewAnalyticsEvent(_clock.GetUtcNow(), rawQuery, values));

    public Task AddAttributionAsync(string name, string deviceId) => AddAsync(new NewAttributionEvent(_clock.GetUtcNow(), name, deviceId));

    // Every answer waits for its commit, so a read after it finds the event.
    public Task CaughtUpAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Completes once the event is stored; throws when its batch could not be. <paramref name="received"/> makes the
    /// event, stamped with the time it is received, in turn with every other event's: requests handled side by side
    /// would otherwise reach the queue in another order than their times, and with one batch at a time the store's
    /// ids follow the queue, which the dashboard's time ranges rely on (they are looked up as ranges of ids).
    /// </summary>
    public Task AddAsync(Func<NewAnalyticsEvent> received)
    {
        Pending pending;
        lock (_order)
        {
            pending = new Pending(_store.Ready(received()), null);
            if (_queue.Writer.TryWrite(pending))
            {
                return pending.Task;
            }
        }

        // Only a full queue (the store far behind) lets a later event overtake this one.
        return EnqueueWhenRoomAsync(pending);
    }

    /// <summary>Completes once the attribution event is stored; throws when its batch could not be.</summary>
    public Task AddAsync(NewAttributionEvent stored) => Enqueue(new Pending(null, stored));

    /// <summary>Stores what is still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }

    // Only a full queue makes the sender wait for room.
    private Task Enqueue(Pending pending) => _queue.Writer.TryWrite(pending) ? pending.Task : EnqueueWhenRoomAsync(pending);

    private async Task EnqueueWhenRoomAsync(Pending pending)
    {
        await _queue.Writer.WriteAsync(pending);
        await pending.Task;
    }

    private async Task WriteLoopAsync()
    {
        var reader = _queue.Reader;
        using var slots = new SemaphoreSlim(_store.BatchesAtOnce);
        while (await reader.WaitToReadAsync())
        {
            // The batch is taken only once a commit can start, so events gather while the store is busy.
            await slots.WaitAsync();
            var batch = new List<Pending>();
            while (batch.Count < MaxBatch && reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            _ = CommitAsync(batch, slots);
        }

        for (var i = 0; i < _store.BatchesAtOnce; i++)
        {
            await slots.WaitAsync();
        }
    }

    private async Task CommitAsync(List<Pending> batch, SemaphoreSlim slots)
    {
        try
        {
            var analytics = batch.Where(p => p.Analytics is not null).Select(p => p.Analytics!).ToList();
            var attribution = batch.Where(p => p.Attribution is not null).Select(p => p.Attribution!).ToList();
            await _store.AddAsync(analytics, attribution, CancellationToken.None);
            BatchAnswers.Send(batch, null);
            if (_outage.Succeeded() is { } outage)
            {
                _logger.LogWarning(
                    "The store takes events again, after {Seconds:0.0} s and {Batches} failed batches", outage.Length.TotalSeconds, outage.Failures);
            }
        }
        catch (Exception e)
        {
            // Once per outage: each failed batch is answered 500 anyway, and a server down for a while would
            // otherwise fill the log with a stack trace a batch.
            if (_outage.Failed(e))
            {
                _logger.LogError(e, "{Count} events could not be stored; until the store takes events again their requests are answered 500", batch.Count);
            }

            BatchAnswers.Send(batch, NotStoredException.For(e));
        }
        finally
        {
            slots.Release();
        }
    }

    // Synchronous continuations: completing one writes its request's answer right there, on the group's thread.
    private sealed class Pending(NewAnalyticsEvent? analytics, NewAttributionEvent? attribution) : TaskCompletionSource
    {
        public NewAnalyticsEvent? Analytics { get; } = analytics;

        public NewAttributionEvent? Attribution { get; } = attribution;
    }
}
