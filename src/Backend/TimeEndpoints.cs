/*
 * Answers GET on the time route with the injected clock's UTC time plus ClockShift's seconds.
 */
namespace Skyhaul.Backend;

/// <summary>Serves the server time.</summary>
internal static class TimeEndpoints
{
    public static void Map(WebApplication app) =>
        app.MapGet(PublisherRoutes.Time, (TimeProvider clock, ClockShift shift) =>
            Results.Json(TimeAnswer.At(clock.GetUtcNow().AddSeconds(shift.Seconds))));
}
