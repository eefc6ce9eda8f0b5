/*
 * Renders the event list from a page that has already been read: filter fields first, then the
 * table, then the paging links. The same column list drives header and cells, which keeps them
 * aligned. Paging goes by event id rather than page number, so page.Events must arrive newest
 * first for the first and last rows to serve as the edges.
 */
using Skyhaul.Backend.Analytics;
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The latest events with every stored field, filtered by name and device, a page at a time.</summary>
internal static class EventsPage
{
    /// <summary>
    /// Render writes however many rows it is given, so this limit has to be applied where the page
    /// is read.
    /// </summary>
    public const int PageSize = 50;

    // The name first, so a narrow screen shows what each row is before it has to scroll; then the wire's order.
    private static readonly IReadOnlyList<string> s_columns =
        [AnalyticsFields.EventName, ReceivedAt, .. AnalyticsFields.Keys.Where(k => k != AnalyticsFields.EventName)];

    /// <summary>
    /// This column is filled from the event's ReceivedAt property, not from Fields. As a constant
    /// it is available to the column list's initializer above.
    /// </summary>
    private const string ReceivedAt = "received_at";

    public static string Render(DashboardFilter filter, IReadOnlyList<string> names, EventPage page)
    {
        var fields = new HtmlText().Append($"""<label>Event <select name="event"><option value="">Any</option>""");
        foreach (var name in names)
        {
            // If no name equals the filter's, no option is marked and the browser shows the first
            // one, "Any".
            var selected = name == filter.EventName ? new Markup(" selected") : new Markup("");
            fields.Append($"""<option value="{name}"{selected}>{name}</option>""");
        }

        fields.Append($"""
            </select></label>
            <label>Device (user_uid) <input type="search" name="device" value="{filter.Device}" placeholder="any device"></label>
            """);

        var body = new HtmlText();
        if (page.Events.Count == 0)
        {
            body.Append(DashboardBlocks.Empty("No events match."));
        }
        else
        {
            body.Append($"""<div class="scroll"><table id="event-table" class="events"><thead><tr><th>id</th>""");
            foreach (var key in s_columns)
            {
                body.Append($"<th>{key}</th>");
            }

            body.Append($"</tr></thead><tbody>");
            foreach (var stored in page.Events)
            {
                body.Append($"""<tr><td><a href="{"/events/" + stored.Id}">{stored.Id}</a></td>""");
                foreach (var key in s_columns)
                {
                    // A null value is encoded as empty text, so absent and empty fields look alike
                    // here, unlike on the detail page.
                    var value = key == ReceivedAt ? stored.ReceivedAt : stored.Fields[key];
                    if (key == "user_uid" && value is not null)
                    {
                        // Narrowing to a device clears Before and After; keeping them would open
                        // that device's list partway through. The event name filter stays.
                        var link = DashboardRoutes.Events + (filter with { Device = value, Before = null, After = null }).ToQuery(withEventFilters: true);
                        body.Append($"""<td data-field="{key}" title="{value}"><a href="{link}">{value}</a></td>""");
                    }
                    else
                    {
                        body.Append($"""<td data-field="{key}" title="{value}">{value}</td>""");
                    }
                }

                body.Append($"</tr>");
            }

            body.Append($"</tbody></table></div>");
        }

        body.Append($"""<nav class="pages">""");
        if (page.HasNewer)
        {
            body.Append($"""<a href="{DashboardRoutes.Events + (filter with { Before = null, After = null }).ToQuery(withEventFilters: true)}">Newest</a>""");
            // For rows with ids 120 down to 71, this link asks for ids after 120 and the older
            // link for ids before 71. Both index into the rows, so HasNewer and HasOlder may be
            // true only when there is at least one.
            body.Append($"""<a rel="prev" href="{DashboardRoutes.Events + filter.ToQuery(withEventFilters: true, after: page.Events[0].Id)}">← Newer</a>""");
        }

        if (page.HasOlder)
        {
            body.Append($"""<a rel="next" href="{DashboardRoutes.Events + filter.ToQuery(withEventFilters: true, before: page.Events[^1].Id)}">Older →</a>""");
        }

        body.Append($"</nav>");
        // Only the view with neither bound refreshes, since new events appear at its top.
        var newest = filter.Before is null && filter.After is null;
        return DashboardLayout.Render("Events", DashboardRoutes.Events, filter, fields.ToMarkup(), body.ToMarkup(), refresh: newest);
    }
}
