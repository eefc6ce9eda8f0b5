/*
 * Lays out a single stored event as an HTML page: AnalyticsFields.Keys sets which fields appear
 * and in what order, the raw query follows, and DashboardLayout wraps the result. Values go
 * through HtmlText's holes, which encode them.
 */
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Storage;
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>One stored event: every field and the query as it arrived.</summary>
internal static class EventDetailPage
{
    public static string Render(DashboardFilter filter, StoredAnalyticsEvent stored)
    {
        var body = new HtmlText();
        body.Append($"""<dl class="fields" id="event-fields"><dt>id</dt><dd>{stored.Id}</dd><dt>received_at</dt><dd>{stored.ReceivedAt}</dd>""");
        foreach (var key in AnalyticsFields.Keys)
        {
            var value = stored.Fields[key];
            // The null test has to come first, since Length would throw on null. A missing field
            // reads "not sent" and a zero-length one "empty", while "0" has length 1 and prints as
            // it is.
            if (value is null)
            {
                body.Append($"""<dt>{key}</dt><dd class="absent">not sent</dd>""");
            }
            else if (value.Length == 0)
            {
                body.Append($"""<dt>{key}</dt><dd class="absent">empty</dd>""");
            }
            else
            {
                body.Append($"""<dt>{key}</dt><dd>{value}</dd>""");
            }
        }

        body.Append($"""
            </dl>
            <h2>Raw query</h2>
            <pre id="raw-query">{stored.RawQuery}</pre>
            <p><a href="{DashboardRoutes.Events + filter.ToQuery()}">All events</a></p>
            """);
        return DashboardLayout.Render("Event " + stored.Id, DashboardRoutes.Events, filter, new Markup(""), body.ToMarkup(), refresh: false);
    }
}
