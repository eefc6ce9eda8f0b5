namespace Skyhaul.Backend;

/// <summary>An analytics event taken in and not yet stored: the decoded known fields, the query as received and when it came.</summary>
internal sealed record NewAnalyticsEvent(DateTimeOffset ReceivedAt, string RawQuery, IReadOnlyDictionary<string, string> Fields);
