namespace Skyhaul.Backend.Dashboard;

/// <summary>Bucket widths and starts of the events-over-time chart, aligned to whole UTC minutes, hours or days.</summary>
internal static class TimelineBuckets
{
    /// <summary>More bars than this are neither readable nor quick; a finer bucket asked for is widened.</summary>
    public const int MaxBuckets = 1500;

    /// <summary>A short range still gets this many bars, the earlier ones empty, so a lone bar does not fill the chart.</summary>
    public const int MinBuckets = 12;

    public static TimeBucket Choose(TimeBucket asked, DateTimeOffset from, DateTimeOffset to)
    {
        var span = to - from;
        var bucket = asked != TimeBucket.Auto ? asked
            : span <= TimeSpan.FromHours(3) ? TimeBucket.Minute
            : span <= TimeSpan.FromDays(7) ? TimeBucket.Hour
            : TimeBucket.Day;
        while (bucket != TimeBucket.Day && Count(bucket, from, to) > MaxBuckets)
        {
            bucket++;
        }

        return bucket;
    }

    /// <summary>The bucket starts covering [from, to], from <see cref="MinBuckets"/> to <see cref="MaxBuckets"/>, the latest kept.</summary>
    public static IReadOnlyList<DateTimeOffset> Starts(TimeBucket bucket, DateTimeOffset from, DateTimeOffset to)
    {
        var count = Math.Clamp(Count(bucket, from, to), MinBuckets, MaxBuckets);
        var last = Floor(bucket, to);
        var starts = new List<DateTimeOffset>(count);
        for (var start = last; starts.Count < count; start = start.Subtract(Width(bucket)))
        {
            starts.Add(start);
        }

        starts.Reverse();
        return starts;
    }

    public static DateTimeOffset Next(TimeBucket bucket, DateTimeOffset start) => start + Width(bucket);

    private static int Count(TimeBucket bucket, DateTimeOffset from, DateTimeOffset to) =>
        (int)Math.Min(int.MaxValue, ((Floor(bucket, to) - Floor(bucket, from)).Ticks / Width(bucket).Ticks) + 1);

    private static TimeSpan Width(TimeBucket bucket) => bucket switch
    {
        TimeBucket.Minute => TimeSpan.FromMinutes(1),
        TimeBucket.Hour => TimeSpan.FromHours(1),
        _ => TimeSpan.FromDays(1),
    };

    private static DateTimeOffset Floor(TimeBucket bucket, DateTimeOffset time)
    {
        var utc = time.UtcTicks;
        return new DateTimeOffset(utc - (utc % Width(bucket).Ticks), TimeSpan.Zero);
    }
}
