using System.Globalization;

namespace Skyhaul.Backend.Storage;

/// <summary>The text form of the time an event was received.</summary>
internal static class ReceivedTime
{
    // Fixed format and culture, unlike the game's own dates, so stored times sort and parse anywhere.
    public static string Format(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
