using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Dashboard;

/// <summary>One page of the event table, newest first, with whether older and newer pages exist.</summary>
internal sealed record EventPage(IReadOnlyList<StoredAnalyticsEvent> Events, bool HasOlder, bool HasNewer);
