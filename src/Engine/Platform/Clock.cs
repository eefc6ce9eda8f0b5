using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The UTC and local clock as the game reads it; headless runs and tests replace it.</summary>
public static class Clock
{
    public static DateTime UtcNow => EngineRuntime.Current.Options.UtcClock();

    public static DateTime Now => UtcNow.ToLocalTime();
}
