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
    /// Starts the service under <paramref name="dataDirectory"/>/publisher and points the settings at it. A service
    /// that cannot start (a broken data folder, say) must not keep the game from starting: then a stand-in without
    /// a store serves the configuration and the time, the reason goes to the log and to
    /// <see cref="GameSettings.PublisherStartProblem"/>, and the game plays and saves as usual, its events not kept.
    /// Null only if not even the stand-in could listen.
    /// </summary>
    public static async Task<PublisherService?> StartAsync(GameSettings settings, string dataDirectory, TimeProvider? clock = null)
    {
        // The in-process service and the game share a key made for this run, so none has to be stored.
        if (string.IsNullOrWhiteSpace(settings.AttributionApiKey))
        {
            settings.AttributionApiKey = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
        }

        var options = new PublisherServiceOptions
        {
            DataDirectory = Path.Combine(dataDirectory, "publisher"),
            Port = 0,
            AttributionApiKey = settings.AttributionApiKey,
            TimeOffsetSeconds = settings.TimeOffsetSeconds,
            Clock = clock,
            LoggerProvider = new PublisherLogProvider(),
        };
        PublisherService service;
        try
        {
            service = await PublisherService.StartAsync(options);
        }
        catch (Exception e)
        {
            // Whatever broke in the service, the game itself can still be played.
            Log.Write(LogLevel.Error, $"The local publisher service did not start: {e.Message}");
            settings.PublisherStartProblem = e.Message;
            try
            {
                service = await PublisherService.StartDownAsync(options, e.Message);
            }
            catch (Exception down) when (down is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
            {
                Log.Write(LogLevel.Error, $"The publisher service's stand-in did not start either: {down.Message}");
                return null;
            }

            Log.Write(LogLevel.Error, "The publisher service is down: the game starts with its configuration and the machine's clock, "
                + "and its analytics and attribution events are not kept in this run");
        }

        settings.JsonConfUrl = service.ConfigUrl;
        settings.TimeServiceBaseUrl = service.BaseUrl;
        settings.EventServerBaseUrl = service.BaseUrl;
        if (string.IsNullOrWhiteSpace(settings.AttributionBaseUrl))
        {
            settings.AttributionBaseUrl = service.BaseUrl;
        }

        Log.Write(LogLevel.Info, (service.DownReason is null ? "Local publisher service" : "Local publisher stand-in (configuration and time only)")
            + $" at {service.BaseUrl} (data in {service.DataDirectory})"
            + (settings.TimeOffsetSeconds != 0 ? $", its clock moved by {settings.TimeOffsetSeconds} s" : ""));
        if (service.DownReason is null)
        {
            Log.Write(LogLevel.Info, $"Publisher dashboard: {service.DashboardUrl}");
        }

        await WarmUpAsync(service);
        return service;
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
