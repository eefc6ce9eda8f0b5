/*
 * Gives a test a running PublisherService with its folder and a client, and cleans up after it.
 * StartAsync makes the folder and the service; RestartAsync replaces service and client over the
 * same folder with the key and journal setting of the first start; DisposeAsync stops both and
 * deletes the folder.
 */
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Tests;

/// <summary>A real service on a free loopback port in its own temporary folder, with a client.</summary>
internal sealed class RunningService : IAsyncDisposable
{
    private readonly string? _apiKey;

    private readonly bool _journal;

    private RunningService(string dataDirectory, string? apiKey, bool journal, PublisherService service)
    {
        DataDirectory = dataDirectory;
        _apiKey = apiKey;
        _journal = journal;
        Service = service;
        Client = NewClient(service);
    }

    public string DataDirectory { get; }

    public PublisherService Service { get; private set; }

    public HttpClient Client { get; private set; }

    public static async Task<RunningService> StartAsync(string? apiKey = null, bool journal = true)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        var service = await PublisherService.StartAsync(Options(folder, apiKey, journal: journal));
        return new RunningService(folder, apiKey, journal, service);
    }

    public static PublisherServiceOptions Options(string folder, string? apiKey = null, int port = 0, bool journal = true) =>
        new() { DataDirectory = folder, Port = port, AttributionApiKey = apiKey, Journal = journal };

    /// <summary>Stops the service and starts a new one on the same folder.</summary>
    public async Task RestartAsync()
    {
        Client.Dispose();
        // The old service has to let go of the folder before the new one opens it. The port is
        // picked anew, so a client or address taken before the restart no longer serves.
        await Service.DisposeAsync();
        Service = await PublisherService.StartAsync(Options(DataDirectory, _apiKey, journal: _journal));
        Client = NewClient(Service);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Service.DisposeAsync();
        // Last, once the service has stopped and no longer writes there.
        Directory.Delete(DataDirectory, recursive: true);
    }

    private static HttpClient NewClient(PublisherService service) => new() { BaseAddress = new Uri(service.BaseUrl) };
}
