
namespace Skyhaul.Backend.Hosting;

/// <summary>Paths served by the <see cref="PublisherService"/>.</summary>
public static class PublisherRoutes
{
    /// <summary>The editable configuration document.</summary>
    public const string Config = "/config";

    /// <summary>The current server time; its base address is the time service's base URL.</summary>
    public const string Time = "/api/timezone/Etc/UTC";

    /// <summary>Where analytics events arrive as query strings.</summary>
    public const string AnalyticsIntake = "/kesp/sendEvent/vorn/events";

    /// <summary>Stored analytics events, newest first.</summary>
    public const string AnalyticsEvents = "/api/events";

    /// <summary>Attribution events: POST to send one, GET to list them newest first.</summary>
    public const string AttributionEvents = "/api/attribution/events";
}
