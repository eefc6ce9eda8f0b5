namespace Skyhaul.Backend.Storage;

/// <summary>A session's events within one group: the first and last received time and the first "SESSION_END".</summary>
internal readonly record struct SessionSpan(string First, string Last, string? Ended)
{
    // The times are all in one sortable format, so ordinal order is time order.
    public SessionSpan With(string time, string? ended) => new(
        string.CompareOrdinal(time, First) < 0 ? time : First,
        string.CompareOrdinal(time, Last) > 0 ? time : Last,
        Ended is null || (ended is not null && string.CompareOrdinal(ended, Ended) < 0) ? ended ?? Ended : Ended);
}
