using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The UTC and local clock as the game reads it; headless runs and tests replace it.</summary>
public static class Clock
{
    /// <summary>Now, in UTC; a recording keeps each reading, and a replay reads the recorded one.</summary>
    public static DateTime UtcNow =>
        new(Math.Clamp(Outside.Number("clock", EngineRuntime.Current.Options.UtcClock().Ticks), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    /// <summary>Now in the machine's time zone; the zone's offset is kept by a recording like the reading itself.</summary>
    public static DateTime Now
    {
        get
        {
            DateTime utc = UtcNow;
            long offset = Outside.Number("clock.offset", TimeZoneInfo.Local.GetUtcOffset(utc).Ticks);
            return new DateTime(Math.Clamp(utc.Ticks + offset, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        }
    }
}
