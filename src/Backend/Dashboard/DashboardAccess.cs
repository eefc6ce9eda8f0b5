using System.Text;
using Microsoft.Extensions.Primitives;
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Off loopback, every page and list of the service (they show every device id) asks for the dashboard key,
/// by HTTP Basic authentication with any user name and the key as password, so a browser can ask for it.
/// The game's own endpoints stay open: the configuration, the time and the event intake.
/// </summary>
internal sealed class DashboardAccess(RequestDelegate next, DashboardAccessPolicy policy)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!policy.IsKeyRequired || IsGameEndpoint(context.Request) || IsAllowed(context.Request))
        {
            await next(context);
            return;
        }

        context.Response.Headers.WWWAuthenticate = "Basic realm=\"Skyhaul publisher\", charset=\"UTF-8\"";
        var reason = policy.Key.IsConfigured
            ? "the dashboard key is required (HTTP Basic authentication, the key as password)"
            : "no DashboardKey is configured on the service, so its pages and lists are closed off loopback";
        await ErrorBody.Result(StatusCodes.Status401Unauthorized, reason).ExecuteAsync(context);
    }

    private static bool IsGameEndpoint(HttpRequest request) =>
        request.Path == PublisherRoutes.Config
        || request.Path == PublisherRoutes.Time
        || request.Path == PublisherRoutes.AnalyticsIntake
        || (request.Path == PublisherRoutes.AttributionEvents && HttpMethods.IsPost(request.Method));

    private bool IsAllowed(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        string credentials;
        try
        {
            credentials = Encoding.UTF8.GetString(Convert.FromBase64String(value[6..].Trim()));
        }
        catch (FormatException)
        {
            return false;
        }

        var colon = credentials.IndexOf(':');
        return colon >= 0 && policy.Key.IsAllowed(new StringValues(credentials[(colon + 1)..]));
    }
}
