/*
 * Answers the dashboard's GET requests with HTML pages, JSON figures, PNG charts and static
 * assets. A page goes through PageAsync, a set of figures through JsonAsync, and MapChart adds a
 * JSON route and an image route for each chart. All of these first read a DashboardFilter from the
 * query string and answer 400 with the reason when it does not parse. They then hand the filter,
 * the current time from TimeProvider and the request's abort token to a read, and shape what it
 * returns. The asset routes skip all of that and send fixed content.
 */
using System.Text;
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// Maps the dashboard: its pages, each chart as a PNG image and as JSON figures, and its assets. Plain request
/// delegates: handlers with bound parameters are compiled from expression trees when the first request arrives,
/// which in the game's own process costs several megabytes for pages a player never opens.
/// </summary>
internal static class DashboardEndpoints
{
    // Stored values are shown as text already; the policy makes sure nothing but the dashboard's own files run.
    private const string ContentSecurityPolicy =
        "default-src 'none'; img-src 'self'; style-src 'self'; script-src 'self'; connect-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    public static void MapDashboard(this WebApplication app, DashboardQueries queries, MetricsQueries metrics)
    {
        // This page is rendered from the query string alone, with no read of figures here.
        // PageAsync still parses the filter first, so a bad range gives 400.
        app.MapGet(DashboardRoutes.Metrics, Answer.With(c =>
            PageAsync(c, "Metrics", (f, _, _) => Task.FromResult<string?>(MetricsPage.Render(f, c.Request.Query, c.Request.QueryString.Value ?? "")))));
        // The two reads run one after the other, each on its own connection. They share one now
        // and so one window, but an event stored between them can be in the timeline and not in
        // the totals.
        app.MapGet(DashboardRoutes.Overview, Answer.With(c =>
            PageAsync(c, "Overview", async (f, now, ct) => OverviewPage.Render(f, await queries.OverviewAsync(f, now, ct), await queries.TimelineAsync(f, now, ct)))));
        app.MapGet(DashboardRoutes.Adverts, Answer.With(c =>
            PageAsync(c, "Adverts", async (f, now, ct) => AdvertsPage.Render(f, await queries.AdvertsAsync(f, now, ct)))));
        app.MapGet(DashboardRoutes.Progress, Answer.With(c =>
            PageAsync(c, "Progress", async (f, now, ct) => ProgressPage.Render(f, await queries.MilestonesAsync(f, now, ct)))));
        app.MapGet(DashboardRoutes.Attribution, Answer.With(c =>
            PageAsync(c, "Attribution", async (f, now, ct) => AttributionPage.Render(f, await queries.AttributionAsync(f, now, ct)))));
        // The names are read without the filter, so the page is given names that have no event in
        // the chosen range.
        app.MapGet(DashboardRoutes.Events, Answer.With(c =>
            PageAsync(c, "Events", async (f, now, ct) => EventsPage.Render(f, await queries.EventNamesAsync(ct), await queries.EventsAsync(f, EventsPage.PageSize, now, ct)))));
        // The id alone picks the event, yet a bad filter in the query still gives 400. A null from
        // here, for an id that is not stored, becomes the 404 in PageAsync.
        app.MapGet(DashboardRoutes.Event, Answer.With(c =>
            PageAsync(c, "Event", async (f, _, ct) => await queries.EventAsync(RouteId(c), ct) is { } stored ? EventDetailPage.Render(f, stored) : null)));

        app.MapGet(DashboardRoutes.OverviewJson, Answer.With(c =>
            JsonAsync(c, async (f, now, ct) => await queries.OverviewAsync(f, now, ct))));
        // This route does not use JsonAsync because the read itself can refuse a filter that
        // parsed, and that reason has to reach the caller as a 400.
        app.MapGet(DashboardRoutes.MetricsJson, Answer.With(async c =>
        {
            var filter = DashboardFilter.TryParse(c.Request.Query, out var error);
            if (filter is null)
            {
                return ErrorBody.BadRequest(error!);
            }

            var (figures, refused) = await metrics.MetricsAsync(filter, c.Service<TimeProvider>().GetUtcNow(), c.RequestAborted);
            c.Response.Headers.CacheControl = "no-store";
            return figures is null ? ErrorBody.BadRequest(refused!) : Results.Json(figures);
        }));
        // The bucket is sent as the lower-case word that the bucket query field accepts, so
        // TimeBucket.Hour becomes "hour".
        MapChart(app, DashboardCharts.TimelineChart, (f, now, ct) => queries.TimelineAsync(f, now, ct),
            t => new { bucket = t.Bucket.ToString().ToLowerInvariant(), buckets = t.Buckets }, DashboardCharts.Timeline);
        MapChart(app, DashboardCharts.EventsByNameChart, async (f, now, ct) => (await queries.OverviewAsync(f, now, ct)).ByName, names => names,
            (names, width) => DashboardCharts.Ranking("Events by name", [.. names.Select(n => (n.Name, (double)n.Count))], "Events", width));
        // Each series is built from the same Formats list in the same order, so position i in
        // every series belongs to label i. Shows with any other status are not drawn.
        MapChart(app, DashboardCharts.AdvertsChart, (f, now, ct) => queries.AdvertsAsync(f, now, ct), a => a, (a, width) => DashboardCharts.Grouped(
            "Advert funnel by format",
            [.. a.Formats.Select(x => x.Format)],
            [
                ("Loads", [.. a.Formats.Select(x => (double)x.Loads)]),
                ("Failed loads", [.. a.Formats.Select(x => (double)x.FailedLoads)]),
                ("Shows “Ready”", [.. a.Formats.Select(x => (double)x.ShowsReady)]),
                ("Shows “Idle”", [.. a.Formats.Select(x => (double)x.ShowsIdle)]),
                ("Closes", [.. a.Formats.Select(x => (double)x.Closes)]),
            ],
            width));
        MapChart(app, DashboardCharts.ProgressChart, (f, now, ct) => queries.MilestonesAsync(f, now, ct), m => m,
            (m, width) => DashboardCharts.Ranking("Devices that reached each shrink level", [.. m.Select(x => (ProgressPage.MarkName(x.Mark), (double)x.Devices))], "Devices", width));
        MapChart(app, DashboardCharts.AttributionChart, (f, now, ct) => queries.AttributionAsync(f, now, ct), a => a,
            (a, width) => DashboardCharts.Ranking("Attribution events by name", [.. a.Select(x => (x.Name, (double)x.Events))], "Events", width));

        app.MapGet(DashboardRoutes.Style, Answer.With(_ => Results.Text(DashboardAssets.Style, "text/css; charset=utf-8", Encoding.UTF8)));
        app.MapGet(DashboardRoutes.Script, Answer.With(_ => Results.Text(DashboardAssets.Script, "text/javascript; charset=utf-8", Encoding.UTF8)));
        app.MapGet(DashboardRoutes.ChartLibrary, Answer.With(_ => Results.Bytes(DashboardScripts.ChartLibrary, "text/javascript; charset=utf-8")));
        app.MapGet(DashboardRoutes.ChartScript, Answer.With(_ => Results.Bytes(DashboardScripts.Charts, "text/javascript; charset=utf-8")));
    }

    /// <summary>
    /// Both routes call the same read, and json and draw only shape its result, so a chart's image
    /// and its figures follow the same rules. T is whatever that read returns.
    /// </summary>
    private static void MapChart<T>(
        WebApplication app, string chart, Func<DashboardFilter, DateTimeOffset, CancellationToken, Task<T>> read, Func<T, object?> json, Func<T, int, byte[]> draw)
    {
        app.MapGet(DashboardRoutes.ChartJson(chart), Answer.With(c =>
            JsonAsync(c, async (f, now, ct) => json(await read(f, now, ct)))));
        app.MapGet(DashboardRoutes.ChartImage(chart), Answer.With(async c =>
        {
            var filter = DashboardFilter.TryParse(c.Request.Query, out var error);
            if (filter is null)
            {
                return ErrorBody.BadRequest(error!);
            }

            // Without w the default width stands. NumberStyles.None takes digits only, so "+800",
            // " 800" and an empty "w=" are refused, as are a repeated w and a width outside the
            // limits. A failed TryParse sets width to 0, which is harmless only because that path
            // returns.
            var width = DashboardCharts.Width;
            if (c.Request.Query["w"] is { Count: > 0 } w
                && (w.Count > 1 || !int.TryParse(w[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
                    || width is < DashboardCharts.MinWidth or > DashboardCharts.MaxWidth))
            {
                return ErrorBody.BadRequest($"w must be a whole number of pixels from {DashboardCharts.MinWidth} to {DashboardCharts.MaxWidth}");
            }

            c.Response.Headers.CacheControl = "no-store";
            return Results.Bytes(draw(await read(filter, c.Service<TimeProvider>().GetUtcNow(), c.RequestAborted), width), "image/png");
        }));
    }

    /// <summary>
    /// The read returns object so that one helper can serve every shape of figures, anonymous types
    /// included.
    /// </summary>
    private static async Task<IResult> JsonAsync(HttpContext context, Func<DashboardFilter, DateTimeOffset, CancellationToken, Task<object?>> read)
    {
        var filter = DashboardFilter.TryParse(context.Request.Query, out var error);
        if (filter is null)
        {
            return ErrorBody.BadRequest(error!);
        }

        // The figures change as events arrive, so the answer must not be kept by a cache.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(await read(filter, context.Service<TimeProvider>().GetUtcNow(), context.RequestAborted));
    }

    private static async Task<IResult> PageAsync(HttpContext context, string title, Func<DashboardFilter, DateTimeOffset, CancellationToken, Task<string?>> render)
    {
        // The headers are set before the filter is parsed so that the 400 and 404 pages carry them
        // too.
        context.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.CacheControl = "no-store";
        var filter = DashboardFilter.TryParse(context.Request.Query, out var error);
        if (filter is null)
        {
            return Html(DashboardLayout.Error(title, error!), StatusCodes.Status400BadRequest);
        }

        var html = await render(filter, context.Service<TimeProvider>().GetUtcNow(), context.RequestAborted);
        // Null from render means there was nothing to show. The message is worded for the single
        // event page, whose render gives null for an unknown id.
        return html is null ? Html(DashboardLayout.Error(title, "There is no such event."), StatusCodes.Status404NotFound) : Html(html, StatusCodes.Status200OK);
    }

    // The route admits only whole numbers that fit a long.
    private static long RouteId(HttpContext context) =>
        long.Parse((string)context.Request.RouteValues["id"]!, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    private static IResult Html(string html, int status) => Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
}
