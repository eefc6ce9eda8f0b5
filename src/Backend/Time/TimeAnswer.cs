/*
 * Builds the time answer from one instant, always expressed in UTC whatever offset the instant
 * carries.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Skyhaul.Backend.Time;

/// <summary>The time service's answer, shaped like the public world-time services.</summary>
internal sealed record TimeAnswer(
    [property: JsonPropertyName("unixtime")] long UnixTime,
    [property: JsonPropertyName("utc_datetime")] string UtcDateTime,
    [property: JsonPropertyName("datetime")] string DateTime,
    [property: JsonPropertyName("timezone")] string TimeZone,
    [property: JsonPropertyName("utc_offset")] string UtcOffset)
{
    public static TimeAnswer At(DateTimeOffset now)
    {
        // Converting to UTC first makes the literal +00:00 true: 12:00 at +02:00 is written as
        // 10:00:00.000000+00:00.
        var text = now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'+00:00'", CultureInfo.InvariantCulture);
        return new TimeAnswer(now.ToUnixTimeSeconds(), text, text, "Etc/UTC", "+00:00");
    }
}
