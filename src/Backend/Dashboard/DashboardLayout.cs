/*
 * Builds the HTML text of the dashboard's pages. Render turns a DashboardFilter into the time
 * range fields, the menu's query and a one-line summary, then passes them to Page, which writes
 * the full document around the body. Error writes a smaller document of its own, without menu,
 * form or scripts. Pieces that are already HTML are wrapped in Markup, while names, labels and
 * reasons go in as plain strings.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The frame of every dashboard page: navigation, the view's filters and the refreshing content.</summary>
internal static class DashboardLayout
{
    /// <summary>
    /// Both the data-refresh attribute and the footer's sentence are written from this value, so
    /// they agree.
    /// </summary>
    public const int RefreshSeconds = 5;

    /// <summary>
    /// The order here is the order of the menu. A path is compared exactly with the page's
    /// activePath to mark the current link, so pages must pass the same route constant.
    /// </summary>
    private static readonly (string Path, string Label)[] s_pages =
    [
        (DashboardRoutes.Metrics, "Metrics"),
        (DashboardRoutes.Overview, "Events overview"),
        (DashboardRoutes.Adverts, "Adverts"),
        (DashboardRoutes.Progress, "Progress"),
        (DashboardRoutes.Attribution, "Attribution"),
        (DashboardRoutes.Events, "Events"),
    ];

    /// <summary>A whole page; <paramref name="extraFields"/> are the page's own filter fields and <paramref name="refresh"/> says whether its figures are fetched again every few seconds.</summary>
    public static string Render(
        string title, string activePath, DashboardFilter filter, Markup extraFields, Markup body, bool refresh = true, IReadOnlyList<string>? splits = null, string? allLabel = null)
    {
        var fields = new HtmlText().Append($"""<label>Time range <select name="range">""");
        foreach (var (name, label, _) in DashboardFilter.Ranges)
        {
            // With a custom range no option is selected, so the browser falls back to the first
            // one and submits range=all beside from and to. That does no harm, as the filter's
            // window looks at from and to first.
            var selected = !filter.IsCustomRange && filter.Range == name ? new Markup(" selected") : new Markup("");
            fields.Append($"""<option value="{name}"{selected}>{(name == "all" ? allLabel ?? label : label)}</option>""");
        }

        // An open end gives an empty field, which the filter reads as not set when the form is
        // sent.
        fields.Append($"""
            </select></label>
            <label>From (UTC) <input type="datetime-local" name="from" step="1" value="{InputTime(filter.From)}"></label>
            <label>To (UTC) <input type="datetime-local" name="to" step="1" value="{InputTime(filter.To)}"></label>
            {extraFields}
            """);
        // ToQuery without arguments leaves out the event name, device and page position, so
        // ?range=7d&event=X gives menu links with ?range=7d only.
        return Page(title, activePath, filter.ToQuery(), string.Join(" · ", [Summary(filter, allLabel), .. splits ?? []]), fields.ToMarkup(), body, refresh);
    }

    /// <summary>
    /// A whole page with its own view fields; <paramref name="navigationQuery"/> goes on every link of the menu and
    /// <paramref name="summary"/> says what the view shows where the form is folded away (on a phone).
    /// </summary>
    public static string Page(string title, string activePath, string navigationQuery, string summary, Markup fields, Markup body, bool refresh = true)
    {
        var html = new HtmlText();
        // Deferred scripts run in document order, so the chart library is loaded before the chart
        // script, and both before the page's own script.
        html.Append($"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Skyhaul publisher</title>
            <link rel="stylesheet" href="{DashboardRoutes.Style}">
            <script src="{DashboardRoutes.ChartLibrary}" defer></script>
            <script src="{DashboardRoutes.ChartScript}" defer></script>
            <script src="{DashboardRoutes.Script}" defer></script>
            </head>
            <body>
            <header>
            <a class="brand" href="{DashboardRoutes.Metrics + navigationQuery}">Skyhaul publisher</a>
            <nav>
            """);
        foreach (var (path, label) in s_pages)
        {
            var current = path == activePath ? new Markup(" aria-current=\"page\"") : new Markup("");
            html.Append($"""<a href="{path + navigationQuery}"{current}>{label}</a>""");
        }

        // Sending a GET form replaces the whole query, so a value that must outlive Apply has to
        // be among the fields. Only the body is inside the live element, which leaves the form
        // outside the part marked for refresh.
        html.Append($"""
            </nav>
            </header>
            <main>
            <h1>{title}</h1>
            <details class="view" open>
            <summary>View: {summary}</summary>
            <form class="filters" method="get" action="{activePath}">
            {fields}
            <button type="submit">Apply</button>
            </form>
            </details>
            <div id="live"{(refresh ? new Markup($" data-refresh=\"{RefreshSeconds}\"") : new Markup(""))}>
            {body}
            </div>
            </main>
            <footer>Times are UTC. {(refresh ? new Markup($"Figures refresh every {RefreshSeconds} s.") : new Markup(""))}</footer>
            </body>
            </html>
            """);
        return html.ToString();
    }

    private static string Summary(DashboardFilter filter, string? allLabel)
    {
        var parts = new List<string>();
        if (filter.IsCustomRange)
        {
            // A from of 2026-01-31T18:30 with no end reads "2026-01-31 18:30:00 to now".
            parts.Add((filter.From is { } from ? InputTime(from).Replace('T', ' ') : "the first event") + " to " + (filter.To is { } to ? InputTime(to).Replace('T', ' ') : "now"));
        }
        else
        {
            // Only the range label is put in lower case; event names and devices below keep
            // theirs. First relies on TryParse having let through known range names only.
            parts.Add((filter.Range == "all" && allLabel is not null ? allLabel : DashboardFilter.Ranges.First(r => r.Name == filter.Range).Label).ToLowerInvariant());
        }

        if (filter.EventName is { } name)
        {
            parts.Add("event " + name);
        }

        if (filter.Device is { } device)
        {
            parts.Add("device " + device);
        }

        return string.Join(" · ", parts);
    }

    /// <summary>A page that could not be shown, with the reason.</summary>
    public static string Error(string title, string reason)
    {
        // The filter may be what failed, so the link back carries no query.
        var html = new HtmlText();
        html.Append($"""
            <!DOCTYPE html>
            <html lang="en">
            <head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Skyhaul publisher</title><link rel="stylesheet" href="{DashboardRoutes.Style}"></head>
            <body><main><h1>{title}</h1><p class="error">{reason}</p><p><a href="{DashboardRoutes.Metrics}">Back to the dashboard</a></p></main></body>
            </html>
            """);
        return html.ToString();
    }

    /// <summary>
    /// Writes the form a datetime-local input takes, in UTC and to whole seconds.
    /// </summary>
    private static string InputTime(DateTimeOffset? time) =>
        time?.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
