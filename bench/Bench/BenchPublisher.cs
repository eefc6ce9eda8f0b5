using Skyhaul.Backend.Hosting;
using Skyhaul.Game;

namespace Skyhaul.Bench;

/// <summary>The local publisher service the whole-game benches play against, and the game's settings pointing at it.</summary>
internal static class BenchPublisher
{
    public static PublisherService Start(string folder) => PublisherService.StartAsync(new PublisherServiceOptions
    {
        DataDirectory = Path.Combine(folder, "publisher"),
        Port = 0,
        AttributionApiKey = "bench-key",
    }).GetAwaiter().GetResult();

    public static GameSettings Settings(PublisherService service, bool headless) => new()
    {
        Autoplay = true,
        Headless = headless,
        JsonConfUrl = service.ConfigUrl,
        TimeServiceBaseUrl = service.BaseUrl,
        EventServerBaseUrl = service.BaseUrl,
        MediationSdkKey = new string('r', 40) + "_" + new string('5', 45),
    };
}
