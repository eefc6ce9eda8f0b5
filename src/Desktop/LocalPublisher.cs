using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Sdk.Core;
using Skyhaul.Game;

namespace Skyhaul.Desktop;

/// <summary>Runs the publisher service in-process when the settings name no publisher addresses.</summary>
public static class LocalPublisher
{
    public static bool IsWanted(GameSettings s) =>
        string.IsNullOrWhiteSpace(s.JsonConfUrl) && string.IsNullOrWhiteSpace(s.TimeServiceBaseUrl) && string.IsNullOrWhiteSpace(s.EventServerBaseUrl);

    /// <summary>
    /// Starts the service under <paramref name="dataDirectory"/>/publisher and points the settings at it; null if it
    /// failed, with the reason in <see cref="GameSettings.PublisherStartProblem"/> for the game to report.
    /// </summary>
    public static async Task<PublisherService?> StartAsync(GameSettings settings, string dataDirectory)
    {
        try
        {
            // The in-process service and the game share a key made for this run, so none has to be stored.
            if (string.IsNullOrWhiteSpace(settings.AttributionApiKey))
            {
                settings.AttributionApiKey = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
            }

            PublisherService service = await PublisherService.StartAsync(new PublisherServiceOptions
            {
                DataDirectory = Path.Combine(dataDirectory, "publisher"),
                Port = 0,
                AttributionApiKey = settings.AttributionApiKey,
                TimeOffsetSeconds = settings.TimeOffsetSeconds,
                LoggerProvider = new PublisherLogProvider(),
            });
            settings.JsonConfUrl = service.ConfigUrl;
            settings.TimeServiceBaseUrl = service.BaseUrl;
            settings.EventServerBaseUrl = service.BaseUrl;
            if (string.IsNullOrWhiteSpace(settings.AttributionBaseUrl))
            {
                settings.AttributionBaseUrl = service.BaseUrl;
            }

            Log.Write(LogLevel.Info, $"Local publisher service at {service.BaseUrl} (data in {service.DataDirectory})"
                + (settings.TimeOffsetSeconds != 0 ? $", its clock moved by {settings.TimeOffsetSeconds} s" : ""));
            Log.Write(LogLevel.Info, $"Publisher dashboard: {service.DashboardUrl}");
            await WarmUpAsync(service);
            return service;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Write(LogLevel.Error, $"The local publisher service did not start: {e.Message}");
            settings.PublisherStartProblem = e.Message;
            return null;
        }
    }

    // The first request through a fresh server and client compiles both sides (tens of milliseconds, more on a busy
    // machine), and the first reading of an answer its reader. The service counts as started once it has answered
    // the two reads the boot scene starts with: the game's own, sent as the boot screen is first drawn, are then
    // answered at once, and the advert service's start begins with the boot screen rather than after it. Only reads,
    // which the service keeps no trace of.
    private static async Task WarmUpAsync(PublisherService service)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            Task<string> config = client.GetStringAsync(service.ConfigUrl);
            Task<string> time = client.GetStringAsync(service.BaseUrl + PublisherRoutes.Time);
            await Task.WhenAll(config, time);
            // The readers are compiled beside the boot scene's build: they are needed a frame or two later.
            _ = Task.Run(() => ZunoConfigManager.WarmUpReading(config.Result, time.Result));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // Only a head start: the game's own requests report any real trouble.
        }
    }
}
