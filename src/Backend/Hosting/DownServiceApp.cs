using System.Text;
using Skyhaul.Backend.Config;
using Skyhaul.Backend.Time;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// The endpoints of a service that runs without its store: what the game needs to start (its configuration and the
/// time) and a clear 503 for everything else, so a broken data folder never keeps the game from starting.
/// </summary>
internal static class DownServiceApp
{
    public static WebApplication Build(WebApplicationBuilder builder, string dataDirectory, string reason)
    {
        var app = builder.Build();
        app.UseMiddleware<UnhandledErrorMiddleware>();
        var path = Path.Combine(dataDirectory, ConfigFile.FileName);
        var fallback = Encoding.UTF8.GetBytes(DefaultConfig.Json);
        app.MapGet(PublisherRoutes.Config, Answer.With(async context =>
        {
            try
            {
                // Only read: the folder is what is broken, and nothing is written into it.
                return Results.Bytes(await File.ReadAllBytesAsync(path, context.RequestAborted), "application/json");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Results.Bytes(fallback, "application/json");
            }
        }));
        app.MapTime();
        var refusal = $"the publisher service is down: {reason}";
        app.MapFallback(Answer.With(_ => ErrorBody.Result(StatusCodes.Status503ServiceUnavailable, refusal)));
        return app;
    }
}
