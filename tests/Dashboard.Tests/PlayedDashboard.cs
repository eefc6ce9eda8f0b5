using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>
/// A headless game played by its bot against the publisher service, then the service alone over the same
/// data folder (as a developer opens the dashboard after playing), with a few more events sent by hand:
/// show requests, and one whose fields hold markup and script. One browser serves every test.
/// </summary>
public sealed class PlayedDashboard : IDisposable
{
    public const string ProbeDevice = "probe-device";

    /// <summary>Markup that would run script if any page put it into the document as HTML.</summary>
    public const string HostileText = "<img src=x onerror=\"window.__hostile=(window.__hostile||0)+1\">";

    /// <summary>An event name that is markup as well, so the name lists, links and menus are tried too.</summary>
    public const string HostileEvent = "PROBE_<img src=x onerror=window.__hostile=99>";

    private const string AttributionKey = "dashboard-test-key";
    private readonly string _folder;
    private readonly Browser? _browser;

    public PlayedDashboard()
    {
        _folder = Directory.CreateTempSubdirectory("skyhaul-dashboard-").FullName;
        DataDirectory = Path.Combine(_folder, "publisher");
        Play();
        Service = PublisherService.StartAsync(Options()).GetAwaiter().GetResult();
        Client = new HttpClient { BaseAddress = new Uri(Service.BaseUrl) };
        Send(("event", "SHOW_RV_CALLED"), ("comment", "Ready"));
        Send(("event", "SHOW_RV_CALLED"), ("comment", "Ready"));
        Send(("event", "SHOW_RV_CALLED"), ("comment", "Idle"));
        Send(("event", "SHOW_INTER_CALLED"), ("comment", "Idle"));
        Send(("event", HostileEvent), ("comment", HostileText), ("device_name", HostileText), ("device_model", "<script>window.__hostile=7</script>"));
        if (Browser.IsInstalled || BrowserFactAttribute.IsCi)
        {
            _browser = new Browser();
        }
    }

    public string DataDirectory { get; }

    public PublisherService Service { get; }

    public HttpClient Client { get; }

    public Browser Browser => _browser ?? throw new InvalidOperationException("no browser here");

    public StoredEvents Stored() => StoredEvents.Read(Path.Combine(DataDirectory, PublisherService.DatabaseFileName));

    public PublisherServiceOptions Options(string listenAddress = "127.0.0.1", string? dashboardKey = null) => new()
    {
        DataDirectory = DataDirectory,
        AttributionApiKey = AttributionKey,
        ListenAddress = listenAddress,
        DashboardKey = dashboardKey,
    };

    /// <summary>Sends one more analytics event from the probe device, the way the game does.</summary>
    public void Send(params (string Key, string Value)[] fields)
    {
        var all = fields.Concat<(string Key, string Value)>([("game_name", "Skyhaul"), ("user_uid", ProbeDevice)]).DistinctBy(f => f.Key);
        var query = string.Join('&', all.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        Client.GetAsync(PublisherRoutes.AnalyticsIntake + "?" + query).GetAwaiter().GetResult().EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        _browser?.Dispose();
        Client.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    private void Play()
    {
        var service = PublisherService.StartAsync(Options()).GetAwaiter().GetResult();
        try
        {
            var settings = new GameSettings
            {
                Autoplay = true,
                Headless = true,
                JsonConfUrl = service.ConfigUrl,
                TimeServiceBaseUrl = service.BaseUrl,
                EventServerBaseUrl = service.BaseUrl,
                AttributionBaseUrl = service.BaseUrl,
                AttributionApiKey = AttributionKey,
                MediationSdkKey = new string('d', 40) + "_" + new string('7', 45),
            };
            using var host = new HeadlessHost(new EngineOptions
            {
                Seed = 5,
                DeterministicOperations = true,
                Input = SkyhaulGame.WrapInput(new ScriptedInput(), settings),
            });
            SkyhaulGame.Install(settings);
            host.Step(30_000);
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class PlayedDashboardCollection : ICollectionFixture<PlayedDashboard>
{
    public const string Name = "played dashboard";
}
