using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The UTC and local clock as the game reads it; headless runs and tests replace it.</summary>
public static class Clock
{
    /// <summary>Now, in UTC; a recording keeps each reading, and a replay reads the recorded one.</summary>
    public static DateTime UtcNow =>
        new(Math.Clamp(Outside.Number("clock", EngineRuntime.Current.Options.UtcClock().Ticks), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    public static DateTime Now => UtcNow.ToLocalTime();
}
