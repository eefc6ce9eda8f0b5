using System.Net;

// The publisher service's hosting shape with nothing behind the event path: the ceiling the intake is measured against.
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Skyhaul.IngestBare" });
builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
{
    // The service's request limits, kept equal by hand: this program takes nothing from the service.
    kestrel.Listen(IPAddress.Loopback, port);
    kestrel.Limits.MaxRequestBodySize = 64 * 1024;
    kestrel.Limits.MaxRequestLineSize = 8 * 1024;
    // Its idle time-outs too; its connection cap, set from the file limit, lies far above the benchmark's connections.
    kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
    kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
});
builder.Services.AddRoutingCore();
builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace).SetMinimumLevel(LogLevel.Warning);
var app = builder.Build();

// Like the service, every request passes one middleware that turns a failure into an answer.
app.Use(async (context, next) =>
{
    try
    {
        await next(context);
    }
    catch (Exception) when (!context.Response.HasStarted)
    {
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
    }
});
app.MapGet("/kesp/sendEvent/vorn/events", () => Results.Ok());
await app.RunAsync();
