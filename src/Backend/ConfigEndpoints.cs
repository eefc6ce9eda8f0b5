/*
 * Maps the GET route that answers with the configuration file's bytes, or with status 500 and the
 * exception's message when the file cannot be read or access is denied.
 */
namespace Skyhaul.Backend;

/// <summary>Serves the editable configuration document.</summary>
internal static class ConfigEndpoints
{
    public static void Map(WebApplication app) =>
        app.MapGet(PublisherRoutes.Config, async (ConfigFile file, ILogger<ConfigFile> logger, CancellationToken ct) =>
        {
            try
            {
                // Awaited inside the try, so a failed read reaches the catch below.
                return Results.Bytes(await file.ReadAsync(ct), "application/json");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logger.LogWarning("Configuration file {Path} cannot be read: {Reason}", file.Path, e.Message);
                return ErrorBody.Result(StatusCodes.Status500InternalServerError, $"the configuration file cannot be read: {e.Message}");
            }
        });
}
