using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// What a dashboard view shows, read from its query string so a view can be bookmarked: a time range
/// (a preset or from/to in UTC), the timeline's bucket, the event table's filters and page, and the metrics' splits.
/// </summary>
internal sealed record DashboardFilter
{
    public const int MaxTextLength = 200;

    /// <summary>The presets offered in the range menu, with how far back each reaches; null is everything.</summary>
    public static readonly IReadOnlyList<(string Name, string Label, TimeSpan? Span)> Ranges =
    [
        ("all", "All time", null),
        ("15m", "Last 15 minutes", TimeSpan.FromMinutes(15)),
        ("1h", "Last hour", TimeSpan.FromHours(1)),
        ("6h", "Last 6 hours", TimeSpan.FromHours(6)),
        ("24h", "Last 24 hours", TimeSpan.FromHours(24)),
        ("7d", "Last 7 days", TimeSpan.FromDays(7)),
        ("30d", "Last 30 days", TimeSpan.FromDays(30)),
    ];

    private static readonly string[] s_timeFormats =
    [
        "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.fff", "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
        "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd",
    ];

    public string Range { get; init; } = "all";

    /// <summary>Start of a custom range, inclusive; set together with or without <see cref="To"/>.</summary>
    public DateTimeOffset? From { get; init; }

    /// <summary>End of a custom range, exclusive.</summary>
    public DateTimeOffset? To { get; init; }

    public TimeBucket Bucket { get; init; } = TimeBucket.Auto;

    public string? EventName { get; init; }

    public string? Device { get; init; }

    /// <summary>The metrics' split by game_version, os_info and ab_test; null is every value.</summary>
    public string? Version { get; init; }

    public string? Os { get; init; }

    public string? AbTest { get; init; }

    /// <summary>Show the page of events older than this id.</summary>
    public long? Before { get; init; }

    /// <summary>Show the page of events newer than this id.</summary>
    public long? After { get; init; }

    public bool IsCustomRange => From is not null || To is not null;

    /// <summary>The time window to read; open ends are null.</summary>
    public (DateTimeOffset? From, DateTimeOffset? To) Window(DateTimeOffset now)
    {
        if (IsCustomRange)
        {
            return (From, To);
        }

        var span = Ranges.First(r => r.Name == Range).Span;
        return span is null ? (null, null) : (now - span.Value, null);
    }

    /// <summary>Reads a view's query string; a value that makes no sense gives a reason instead.</summary>
    public static DashboardFilter? TryParse(IQueryCollection query, out string? error)
    {
        error = null;
        var range = Single(query, "range", ref error) ?? "all";
        if (error is null && !Ranges.Any(r => r.Name == range))
        {
            error = "range must be one of " + string.Join(", ", Ranges.Select(r => r.Name));
        }

        var from = Time(query, "from", ref error);
        var to = Time(query, "to", ref error);
        if (error is null && from is not null && to is not null && from >= to)
        {
            error = "from must come before to";
        }

        TimeBucket? bucket = (Single(query, "bucket", ref error) ?? "auto") switch
        {
            "auto" => TimeBucket.Auto,
            "minute" => TimeBucket.Minute,
            "hour" => TimeBucket.Hour,
            "day" => TimeBucket.Day,
            _ => null,
        };
        if (error is null && bucket is null)
        {
            error = "bucket must be one of auto, minute, hour, day";
        }

        var filter = new DashboardFilter
        {
            Range = range,
            From = from,
            To = to,
            Bucket = bucket ?? TimeBucket.Auto,
            EventName = Single(query, "event", ref error),
            Device = Single(query, "device", ref error),
            Before = Id(query, "before", ref error),
            After = Id(query, "after", ref error),
            Version = Single(query, "version", ref error),
            Os = Single(query, "os", ref error),
            AbTest = Single(query, "abtest", ref error),
        };
        if (error is null && filter.Before is not null && filter.After is not null)
        {
            error = "give before or after, not both";
        }

        return error is null ? filter : null;
    }

    /// <summary>The query string of this view, for links; the page and table filters are kept only when asked.</summary>
    public string ToQuery(bool withEventFilters = false, long? before = null, long? after = null)
    {
        var parts = new List<KeyValuePair<string, string?>>();
        if (IsCustomRange)
        {
            Add(parts, "from", QueryTime(From));
            Add(parts, "to", QueryTime(To));
        }
        else if (Range != "all")
        {
            Add(parts, "range", Range);
        }

        if (Bucket != TimeBucket.Auto)
        {
            Add(parts, "bucket", Bucket.ToString().ToLowerInvariant());
        }

        // The splits stay with the view, as its time range does, from page to page.
        Add(parts, "version", Version);
        Add(parts, "os", Os);
        Add(parts, "abtest", AbTest);
        if (withEventFilters)
        {
            Add(parts, "event", EventName);
            Add(parts, "device", Device);
            Add(parts, "before", before?.ToString(CultureInfo.InvariantCulture));
            Add(parts, "after", after?.ToString(CultureInfo.InvariantCulture));
        }

        // Colons may stand in a query as they are, and a bookmarked time reads better with them.
        return parts.Count == 0 ? "" : "?" + string.Join('&', parts.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value!).Replace("%3A", ":", StringComparison.Ordinal)));
    }

    private static string? QueryTime(DateTimeOffset? time) =>
        time?.UtcDateTime.ToString(time.Value.Millisecond == 0 ? "yyyy-MM-dd'T'HH:mm:ss" : "yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private static void Add(List<KeyValuePair<string, string?>> parts, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            parts.Add(new(key, value));
        }
    }

    // An empty value means "not set", as an empty form field sends it.
    private static string? Single(IQueryCollection query, string key, ref string? error)
    {
        StringValues values = query[key];
        if (values.Count == 0 || (values.Count == 1 && string.IsNullOrEmpty(values[0])))
        {
            return null;
        }

        if (values.Count > 1)
        {
            error ??= $"{key} is given more than once";
            return null;
        }

        if (values[0]!.Length > MaxTextLength)
        {
            error ??= $"{key} is longer than {MaxTextLength} characters";
            return null;
        }

        return values[0];
    }

    private static DateTimeOffset? Time(IQueryCollection query, string key, ref string? error)
    {
        var text = Single(query, key, ref error);
        if (text is null)
        {
            return null;
        }

        if (DateTime.TryParseExact(text, s_timeFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
        {
            return new DateTimeOffset(time, TimeSpan.Zero);
        }

        error ??= $"{key} must be a UTC time such as 2026-01-31T18:30";
        return null;
    }

    private static long? Id(IQueryCollection query, string key, ref string? error)
    {
        var text = Single(query, key, ref error);
        if (text is null)
        {
            return null;
        }

        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }

        error ??= $"{key} must be an event id";
        return null;
    }
}
