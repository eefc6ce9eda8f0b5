/*
 * Maps the GET route that sends the configuration file's bytes as JSON. ConfigFile creates the
 * default document when the path is free and then reads it; a failure in either step is logged and
 * answered with status 500 and a reason.
 */
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Config;

/// <summary>Serves the editable configuration document.</summary>
internal static class ConfigEndpoints
{
    public static void MapConfig(this WebApplication app) =>
        app.MapGet(PublisherRoutes.Config, Answer.With(async context =>
        {
            var file = context.Service<ConfigFile>();
            var logger = context.Service<ILogger<ConfigFile>>();
            var ct = context.RequestAborted;
            try
            {
                // The whole file is read before the result is built, so a read failure can still
                // become an error answer. The bytes are not parsed here.
                return Results.Bytes(await file.ReadAsync(ct), "application/json");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Reading a folder reports "access denied", which would send the reader looking at rights.
                var reason = Directory.Exists(file.Path) ? "a folder is in its place" : e.Message;
                logger.LogWarning("Configuration file {Path} cannot be read: {Reason}", file.Path, reason);
                return ErrorBody.Result(StatusCodes.Status500InternalServerError, $"the configuration file {ConfigFile.FileName} cannot be read: {reason}");
            }
        }));
}
