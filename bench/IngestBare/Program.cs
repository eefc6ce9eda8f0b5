using System.Net;

// The publisher service's hosting shape with nothing behind the event path: the ceiling the intake is measured against.
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Skyhaul.IngestBare" });
builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
builder.Services.AddRoutingCore();
builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning);
var app = builder.Build();
app.MapGet("/kesp/sendEvent/vorn/events", () => Results.Ok());
await app.RunAsync();
