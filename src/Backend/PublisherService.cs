using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Skyhaul.Backend.Dashboard;

namespace Skyhaul.Backend;

/// <summary>
/// The local publisher service: configuration, server time, analytics and attribution intake,
/// on a loopback port. The game hosts it in-process; <c>Program</c> runs it on its own.
/// </summary>
public sealed class PublisherService : IAsyncDisposable
{
    /// <summary>File name of the event database inside the data folder.</summary>
    public const string DatabaseFileName = "publisher.db";

    private readonly WebApplication _app;
    private readonly Database _database;
    private int _disposed;

    private PublisherService(WebApplication app, Database database, string baseUrl, string dataDirectory)
    {
        _app = app;
        _database = database;
        BaseUrl = baseUrl;
        DataDirectory = dataDirectory;
    }

    /// <summary>Scheme, host and port without a trailing slash, e.g. "http://127.0.0.1:54321".</summary>
    public string BaseUrl { get; }

    /// <summary>Full address of the configuration document.</summary>
    public string ConfigUrl => BaseUrl + PublisherRoutes.Config;

    /// <summary>Full path of the data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>Full path of the editable configuration file.</summary>
    public string ConfigFilePath => Path.Combine(DataDirectory, ConfigFile.FileName);

    /// <summary>Full path of the event database.</summary>
    public string DatabasePath => Path.Combine(DataDirectory, DatabaseFileName);

    /// <summary>Address of the publisher dashboard, with its trailing slash.</summary>
    public string DashboardUrl => BaseUrl + DashboardRoutes.Overview;

    /// <summary>Prepares the data folder and starts listening, on 127.0.0.1 unless the options say otherwise.</summary>
    public static async Task<PublisherService> StartAsync(PublisherServiceOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDirectory);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        var listenAddress = options.ListenIPAddress()
            ?? throw new ArgumentException($"ListenAddress \"{options.ListenAddress}\" is not an IP address or localhost", nameof(options));

        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dataDirectory);
        var database = new Database(Path.Combine(dataDirectory, DatabaseFileName));
        await database.InitialiseAsync(ct);
        await using (var connection = await database.OpenAsync(ct))
        {
            await DashboardIndexes.EnsureAsync(connection, ct);
        }
        var configFile = new ConfigFile(Path.Combine(dataDirectory, ConfigFile.FileName));

        var app = Build(options, listenAddress, database, configFile, dataDirectory);
        try
        {
            await TryWriteDefaultConfigAsync(app, configFile, ct);
            await app.StartAsync(ct);
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
            return new PublisherService(app, database, addresses.Addresses.First().TrimEnd('/'), dataDirectory);
        }
        catch
        {
            await app.DisposeAsync();
            database.ReleaseConnections();
            throw;
        }
    }

    /// <summary>Stops listening and releases the database file.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            _database.ReleaseConnections();
        }
    }

    private static WebApplication Build(PublisherServiceOptions options, IPAddress listenAddress, Database database, ConfigFile configFile, string dataDirectory)
    {
        // The empty builder reads no appsettings or environment: when hosted by the game, only the options count.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(PublisherService).Assembly.GetName().Name,
            ContentRootPath = dataDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(listenAddress, options.Port));
        builder.Services.AddRoutingCore();
        builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(configFile);
        builder.Services.AddSingleton<AnalyticsEventStore>();
        builder.Services.AddSingleton<AttributionEventStore>();
        builder.Services.AddSingleton(new ApiKeyCheck(options.AttributionApiKey));

        var app = builder.Build();
        app.UseMiddleware<UnhandledErrorMiddleware>();
        var access = DashboardAccessPolicy.For(listenAddress, options.DashboardKey);
        if (access.IsKeyRequired && !access.Key.IsConfigured)
        {
            app.Logger.LogWarning("Listening on {Address} without a DashboardKey: the dashboard and the lists answer 401", listenAddress);
        }

        app.UseMiddleware<DashboardAccess>(access);
        ConfigEndpoints.Map(app);
        TimeEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        AttributionEndpoints.Map(app);
        app.MapDashboard(new DashboardQueries(async ct => await database.OpenAsync(ct), DashboardDialect.Sqlite));
        return app;
    }

    // Written at start so it can be edited before the game first asks; a failure here is answered per request.
    private static async Task TryWriteDefaultConfigAsync(WebApplication app, ConfigFile configFile, CancellationToken ct)
    {
        try
        {
            await configFile.EnsureExistsAsync(ct);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Logger.LogWarning("Default configuration not written to {Path}: {Reason}", configFile.Path, e.Message);
        }
    }
}
