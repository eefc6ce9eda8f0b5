namespace Skyhaul.Backend.Storage;

/// <summary>An analytics event as stored: its known fields, the query as received and when it came.</summary>
internal sealed record StoredAnalyticsEvent(
    long Id,
    string ReceivedAt,
    string RawQuery,
    IReadOnlyDictionary<string, string?> Fields);
