/*
 * Answers from the registered TimeProvider, so a shifted clock registered there moves the served
 * time too.
 */
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Time;

/// <summary>Serves the server time.</summary>
internal static class TimeEndpoints
{
    public static void MapTime(this WebApplication app) =>
        app.MapGet(PublisherRoutes.Time, Answer.With(context =>
            Results.Json(TimeAnswer.At(context.Service<TimeProvider>().GetUtcNow()))));
}
