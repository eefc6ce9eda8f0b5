using System.Runtime.InteropServices;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

// Settings, later ones winning: appsettings.json beside the program, SKYHAUL_BACKEND_* variables, --Key value arguments.
var settings = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("SKYHAUL_BACKEND_")
    .AddCommandLine(args)
    .Build();

if (!Enum.TryParse<StoreKind>(settings["Store"] is { Length: > 0 } storeName ? storeName : nameof(StoreKind.Sqlite), ignoreCase: true, out var store)
    || !Enum.IsDefined(store))
{
    Console.Error.WriteLine($"Store must be {string.Join(" or ", Enum.GetNames<StoreKind>())}, not '{settings["Store"]}'");
    return 2;
}

var options = new PublisherServiceOptions
{
    DataDirectory = settings["DataDirectory"] is { Length: > 0 } folder ? folder : "./data/backend",
    Port = settings.GetValue("Port", 5080),
    AttributionApiKey = settings["AttributionApiKey"],
    ListenAddress = settings["ListenAddress"] is { Length: > 0 } address ? address : "127.0.0.1",
    DashboardKey = settings["DashboardKey"],
    Store = store,
    ConnectionString = settings["ConnectionString"],
    Journal = settings.GetValue("Journal", true),
    TimeOffsetSeconds = settings.GetValue("TimeOffsetSeconds", 0L),
};

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

PublisherService service;
try
{
    service = await PublisherService.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException)
{
    // The reason alone: a stack trace says nothing more to whoever started the service.
    Console.Error.WriteLine($"The publisher service did not start: {e.Message}");
    return 1;
}

await using var running = service;
Console.WriteLine($"Publisher service on {service.BaseUrl} (data in {service.DataDirectory}, events in {options.Store}); Ctrl+C stops it.");
Console.WriteLine($"Publisher dashboard: {service.DashboardUrl}");
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Asked to stop.
}

return 0;
