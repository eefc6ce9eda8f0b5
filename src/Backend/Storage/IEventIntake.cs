namespace Skyhaul.Backend.Storage;

/// <summary>
/// Where the endpoints hand the events they take in: a completed task means the event survives a kill -9 of the
/// service. Reads first wait for <see cref="CaughtUpAsync"/>, so a read that follows an answer shows its event.
/// </summary>
internal interface IEventIntake : IAsyncDisposable
{
    /// <summary>Takes an analytics event in, stamped with the time it is taken, in turn with every other event.</summary>
    Task AddAnalyticsAsync(string rawQuery, IReadOnlyList<string?> values);

    /// <summary>Takes an attribution event in, stamped like an analytics event.</summary>
    Task AddAttributionAsync(string name, string deviceId);

    /// <summary>Completes once the store holds every event taken in before the call.</summary>
    Task CaughtUpAsync(CancellationToken ct);
}
