using System.Net;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http.Features;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Attribution;
using Skyhaul.Backend.Config;
using Skyhaul.Backend.Dashboard;
using Skyhaul.Backend.Storage;
using Skyhaul.Backend.Time;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// The local publisher service: configuration, server time, analytics and attribution intake,
/// on a loopback port. The game hosts it in-process; <c>Program</c> runs it on its own.
/// </summary>
public sealed class PublisherService : IAsyncDisposable
{
    /// <summary>File name of the event database inside the data folder.</summary>
    public const string DatabaseFileName = "publisher.db";

    private readonly WebApplication _app;
    private readonly IEventIntake? _intake;
    private readonly IEventStore? _store;
    private readonly ILoggerFactory _loggers;
    private int _disposed;

    private PublisherService(WebApplication app, IEventIntake? intake, IEventStore? store, ILoggerFactory loggers, string baseUrl, string dataDirectory)
    {
        _app = app;
        _intake = intake;
        _store = store;
        _loggers = loggers;
        BaseUrl = baseUrl;
        DataDirectory = dataDirectory;
    }

    /// <summary>The metrics worked out in the background after the start (<see cref="MetricsWarmUp"/>); done when none is left.</summary>
    internal Task MetricsWarmedUp { get; private init; } = Task.CompletedTask;

    /// <summary>Why the service runs without its store (see <see cref="StartDownAsync"/>); null when it runs whole.</summary>
    public string? DownReason { get; private init; }

    /// <summary>Scheme, host and port without a trailing slash, e.g. "http://127.0.0.1:54321".</summary>
    public string BaseUrl { get; }

    /// <summary>Full address of the configuration document.</summary>
    public string ConfigUrl => BaseUrl + PublisherRoutes.Config;

    /// <summary>Full path of the data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>Full path of the editable configuration file.</summary>
    public string ConfigFilePath => Path.Combine(DataDirectory, ConfigFile.FileName);

    /// <summary>Full path of the SQLite event database (used when the store is SQLite).</summary>
    public string DatabasePath => Path.Combine(DataDirectory, DatabaseFileName);

    /// <summary>Address of the publisher dashboard, with its trailing slash.</summary>
    public string DashboardUrl => BaseUrl + DashboardRoutes.Metrics;

    /// <summary>
    /// Prepares the data folder and the store and starts listening, on 127.0.0.1 unless the options say otherwise.
    /// A data folder that cannot be written fails with an <see cref="IOException"/> that says so.
    /// </summary>
    public static async Task<PublisherService> StartAsync(PublisherServiceOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDirectory);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        var listenAddress = options.ListenIPAddress()
            ?? throw new ArgumentException($"ListenAddress \"{options.ListenAddress}\" is not an IP address or localhost", nameof(options));
        if (!Enum.IsDefined(options.Store))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Store, "unknown store");
        }

        if (options.TimeOffsetSeconds is > PublisherServiceOptions.MaxTimeOffsetSeconds or < -PublisherServiceOptions.MaxTimeOffsetSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.TimeOffsetSeconds, $"The time offset must lie within ±{PublisherServiceOptions.MaxTimeOffsetSeconds} seconds.");
        }

        if (options.Store == StoreKind.Postgres && string.IsNullOrWhiteSpace(options.ConnectionString))
        {
            throw new ArgumentException("Store=Postgres needs a ConnectionString", nameof(options));
        }

        var dataDirectory = WritableFolder.Prepare(options.DataDirectory);
        var databasePath = Path.Combine(dataDirectory, DatabaseFileName);
        var newDatabase = options.Store == StoreKind.Sqlite && !File.Exists(databasePath);
        var loggers = ServiceLogging.Create(options.LoggerProvider);
        IEventStore? store = null;
        IEventIntake? intake = null;
        WebApplication? app = null;
        try
        {
            store = await EventStores.OpenAsync(options, dataDirectory, loggers, ct);
            await DashboardQueries.For(store, options.Store, null).EnsureIndexesAsync(ct);
            // With the journal, what it holds beyond the store is stored here, before anything is answered.
            intake = options.Journal
                ? await JournalIntake.StartAsync(dataDirectory, store, ShiftedClock.By(options.TimeOffsetSeconds, options.Clock), loggers.CreateLogger<JournalApplier>(), ct)
                : new EventWriter(store, ShiftedClock.By(options.TimeOffsetSeconds, options.Clock), loggers.CreateLogger<EventWriter>());
            var dashboard = DashboardQueries.For(store, options.Store, intake.CaughtUpAsync);
            var configFile = new ConfigFile(Path.Combine(dataDirectory, ConfigFile.FileName));
            app = Build(options, listenAddress, loggers, store, intake, configFile, dataDirectory, dashboard);
            await TryWriteDefaultConfigAsync(app, configFile, ct);
            await app.StartAsync(ct);
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
            var warmUp = MetricsWarmUp.RunAsync(
                app.Services.GetRequiredService<MetricsQueries>(), app.Services.GetRequiredService<TimeProvider>(), app.Lifetime.ApplicationStopping);
            return new PublisherService(app, intake, store, loggers, addresses.Addresses.First().TrimEnd('/'), dataDirectory) { MetricsWarmedUp = warmUp };
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }

            if (intake is not null)
            {
                await intake.DisposeAsync();
            }

            if (store is not null)
            {
                await store.DisposeAsync();
            }

            loggers.Dispose();
            if (newDatabase)
            {
                // A database made by this start and left without its tables would only mislead the next one.
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    File.Delete(databasePath + suffix);
                }
            }

            // A full disk shows as whatever SQLite or the journal met first ("disk I/O error", a missing table).
            if (WritableFolder.FullDisk(dataDirectory) is { } full)
            {
                throw full;
            }

            throw;
        }
    }

    /// <summary>
    /// Starts the service without its data folder's store, for a host whose service could not start (a data folder
    /// that cannot be written, say): it serves the configuration document (the default one when the file cannot be
    /// read) and the time, and answers everything else 503 with <paramref name="reason"/>, keeping nothing.
    /// </summary>
    public static async Task<PublisherService> StartDownAsync(PublisherServiceOptions options, string reason, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDirectory);
        var listenAddress = options.ListenIPAddress()
            ?? throw new ArgumentException($"ListenAddress \"{options.ListenAddress}\" is not an IP address or localhost", nameof(options));
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        var loggers = ServiceLogging.Create(options.LoggerProvider);
        WebApplication? app = null;
        try
        {
            app = DownServiceApp.Build(CreateBuilder(options, listenAddress, loggers, AppContext.BaseDirectory), dataDirectory, reason);
            await app.StartAsync(ct);
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
            return new PublisherService(app, null, null, loggers, addresses.Addresses.First().TrimEnd('/'), dataDirectory) { DownReason = reason };
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }

            loggers.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening, stores the events already taken in (the whole journal) and releases the store.</summary>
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
            // Stopping ended the warm-up's wait; what it is running now finishes before the store closes.
            await MetricsWarmedUp.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await _app.DisposeAsync();
            if (_intake is not null)
            {
                await _intake.DisposeAsync();
            }

            if (_store is not null)
            {
                await _store.DisposeAsync();
            }

            _loggers.Dispose();
        }
    }

    private static WebApplication Build(
        PublisherServiceOptions options,
        IPAddress listenAddress,
        ILoggerFactory loggers,
        IEventStore store,
        IEventIntake intake,
        ConfigFile configFile,
        string dataDirectory,
        DashboardQueries dashboard)
    {
        var builder = CreateBuilder(options, listenAddress, loggers, dataDirectory);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(intake);
        builder.Services.AddSingleton(configFile);
        builder.Services.AddSingleton(new ApiKeyCheck(options.AttributionApiKey));
        var metrics = dashboard.Metrics(new RollupMetricsSource());
        builder.Services.AddSingleton(metrics);

        var app = builder.Build();
        app.UseMiddleware<UnhandledErrorMiddleware>();
        var access = DashboardAccessPolicy.For(listenAddress, options.DashboardKey);
        if (access.IsKeyRequired && !access.Key.IsConfigured)
        {
            app.Logger.LogWarning("Listening on {Address} without a DashboardKey: the dashboard and the lists answer 401", listenAddress);
        }

        app.UseMiddleware<DashboardAccess>(access);
        app.MapConfig();
        app.MapTime();
        app.MapAnalytics();
        app.MapAttribution();
        app.MapDashboard(dashboard, metrics);
        return app;
    }

    /// <summary>The host both kinds of service share: Kestrel with the service's limits, routing, the clock and the log.</summary>
    internal static WebApplicationBuilder CreateBuilder(PublisherServiceOptions options, IPAddress listenAddress, ILoggerFactory loggers, string contentRoot)
    {
        // The empty builder reads no appsettings or environment: when hosted by the game, only the options count.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(PublisherService).Assembly.GetName().Name,
            ContentRootPath = contentRoot,
        });
        var connections = ConnectionLimits.For(options.ConnectionBudget, options.IdleTimeout);
        var shedding = new IdleConnectionShedding(connections.ShedAbove, connections.IdleTimeout, loggers.CreateLogger<IdleConnectionShedding>());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(listenAddress, options.Port, listen => listen.Use(shedding.Wrap));
            connections.Apply(kestrel.Limits);
            kestrel.Limits.MaxRequestBodySize = RequestLimits.MaxBodyBytes;
            kestrel.Limits.MaxRequestLineSize = RequestLimits.MaxRequestLineBytes;
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(loggers);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.AddSingleton(ShiftedClock.By(options.TimeOffsetSeconds, options.Clock));
        return builder;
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
