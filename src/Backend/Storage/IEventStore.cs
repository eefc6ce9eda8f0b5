namespace Skyhaul.Backend.Storage;

/// <summary>
/// The events kept by the service, in SQLite or PostgreSQL with the same schema and the same answers. Writes come
/// from the one <see cref="EventWriter"/> or <see cref="JournalApplier"/>; reads may run at any time alongside them.
/// </summary>
internal interface IEventStore : IAsyncDisposable
{
    /// <summary>How many AddAsync calls may run at once.</summary>
    int BatchesAtOnce { get; }

    /// <summary>How many events the intake hands over in one batch at most.</summary>
    int BatchEvents => 1024;

    /// <summary>
    /// Does what can be done to an event before the writer takes it, on the sender's thread, so the one writer has
    /// less to do per event; the event returned is the one to add.
    /// </summary>
    NewAnalyticsEvent Ready(NewAnalyticsEvent stored);

    /// <summary>Stores the events in one transaction: when this returns they are durable; when it throws none is stored.</summary>
    Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, CancellationToken ct);

    /// <summary>
    /// Stores the events like the overload without a position and, when <paramref name="applied"/> is given, records
    /// in the same transaction how far that intake journal has been applied.
    /// </summary>
    Task AddAsync(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, CancellationToken ct);

    /// <summary>
    /// Groups a batch for the rollups before the store's transaction; the intake does it beside the store's work on
    /// the batch before. Null when the store does it within AddAsync.
    /// </summary>
    GroupedBatch? Group(IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution) => null;

    /// <summary>Like the overload without <paramref name="grouped"/>, with the events grouped already by <see cref="Group"/>.</summary>
    Task AddAsync(
        IReadOnlyList<NewAnalyticsEvent> analytics, IReadOnlyList<NewAttributionEvent> attribution, JournalPosition? applied, GroupedBatch? grouped, CancellationToken ct) =>
        AddAsync(analytics, attribution, applied, ct);

    /// <summary>How far the intake journal has been applied; null when nothing of it has.</summary>
    Task<long?> ReadJournalPositionAsync(string journalId, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> analytics events, newest first.</summary>
    Task<IReadOnlyList<StoredAnalyticsEvent>> ReadNewestAnalyticsAsync(int limit, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> attribution events, newest first.</summary>
    Task<IReadOnlyList<StoredAttributionEvent>> ReadNewestAttributionAsync(int limit, CancellationToken ct);
}
