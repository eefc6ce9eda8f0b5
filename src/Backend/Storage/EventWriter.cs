using System.Threading.Channels;

namespace Skyhaul.Backend;

/// <summary>
/// The one writer of the store (group commit): it takes every event waiting at that moment, stores them in one
/// transaction and only then answers each of their requests. One commit serves a whole batch, so the cost per event
/// falls as the load rises, and an answer still means the event is stored. A store that can take several
/// transactions at once (<see cref="IEventStore.BatchesAtOnce"/>) gets that many batches in flight.
/// </summary>
internal sealed class EventWriter : IAsyncDisposable
{
    private const int MaxBatch = 4096;
    private const int QueueCapacity = 16384;

    private readonly IEventStore _store;
    private readonly ILogger<EventWriter> _logger;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly Task _loop;

    public EventWriter(IEventStore store, ILogger<EventWriter> logger)
    {
        _store = store;
        _logger = logger;
        _loop = Task.Run(WriteLoopAsync);
    }

    /// <summary>Completes once the event is stored; throws when its batch could not be.</summary>
    public Task AddAsync(NewAnalyticsEvent stored) => EnqueueAsync(new Pending(stored, null));

    /// <inheritdoc cref="AddAsync(NewAnalyticsEvent)"/>
    public Task AddAsync(NewAttributionEvent stored) => EnqueueAsync(new Pending(null, stored));

    /// <summary>Stores what is still waiting, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }

    private async Task EnqueueAsync(Pending pending)
    {
        await _queue.Writer.WriteAsync(pending);
        await pending.Stored.Task;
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
            foreach (var done in batch)
            {
                done.Stored.TrySetResult();
            }
        }
        catch (Exception e)
        {
            _logger.LogError(e, "{Count} events could not be stored", batch.Count);
            foreach (var failed in batch)
            {
                failed.Stored.TrySetException(e);
            }
        }
        finally
        {
            slots.Release();
        }
    }

    private sealed class Pending(NewAnalyticsEvent? analytics, NewAttributionEvent? attribution)
    {
        public NewAnalyticsEvent? Analytics { get; } = analytics;

        public NewAttributionEvent? Attribution { get; } = attribution;

        // Asynchronous continuations: the requests' answers are written on their own threads, not the writer's.
        public TaskCompletionSource Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
