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

// An empty value counts as not set, so a blank line in the file or an empty variable leaves the default.
var given = new ConfigurationBuilder()
    .AddInMemoryCollection(settings.AsEnumerable().Where(s => !string.IsNullOrEmpty(s.Value)))
    .Build();
var options = new PublisherServiceOptions { DataDirectory = "./data/backend" };
try
{
    given.Bind(options);
}
catch (InvalidOperationException e)
{
    // The binder names the setting and the type it wanted.
    Console.Error.WriteLine($"Bad setting: {e.Message}");
    return 2;
}

if (!Enum.IsDefined(options.Store))
{
    Console.Error.WriteLine($"Store must be {string.Join(" or ", Enum.GetNames<StoreKind>())}, not '{settings["Store"]}'");
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, and the service's disposal, which
    // stores the events already taken in, would not run.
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

// Disposal runs on return, before the signal registration and the token source are released,
// because using variables are disposed in reverse order.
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
