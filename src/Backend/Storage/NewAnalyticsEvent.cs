namespace Skyhaul.Backend.Storage;

/// <summary>
/// An analytics event taken in and not yet stored: the decoded values of <see cref="Analytics.AnalyticsFields.Keys"/> in their
/// order (null where the query lacked the key), the query as received and when it came.
/// </summary>
internal sealed record NewAnalyticsEvent(DateTimeOffset ReceivedAt, string RawQuery, IReadOnlyList<string?> Values)
{
    /// <summary>The row as the store writes it, when the store made it ready beforehand (<see cref="IEventStore.Ready"/>).</summary>
    public object? Row { get; init; }
}
