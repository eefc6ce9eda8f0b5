/*
 * Builds the overview page's HTML from figures and a timeline that the caller has already read;
 * nothing here queries the store. Render fills one body in reading order (cards, timeline chart,
 * ranking and table by name), builds the bucket menu separately, and hands both to the shared
 * layout. The same filter goes into the chart addresses, the event links and the layout, so they
 * all describe one selection.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>Sessions, devices, events over time and events by name.</summary>
internal static class OverviewPage
{
    public static string Render(DashboardFilter filter, OverviewFigures figures, Timeline timeline)
    {
        var body = new HtmlText();
        body.Append(DashboardBlocks.Cards(
            ("Sessions started", DashboardFormat.Count(figures.SessionsStarted), "sessions-started"),
            ("Sessions ended", DashboardFormat.Count(figures.SessionsEnded), "sessions-ended"),
            ("Devices", DashboardFormat.Count(figures.Devices), "devices"),
            ("Events", DashboardFormat.Count(figures.Events), "events")));
        // Labels follow the bucket the timeline was built with, while the menu below marks the
        // filter's. A bar starting 2026-03-02 10:00 UTC reads "03-02 10:00" per hour and
        // "2026-03-02" for a bucket that is neither minute nor hour.
        var label = TimelineLabel(timeline.Bucket);
        // Labels and counts are matched by position, so both must come from the same buckets in
        // the same order.
        body.Append(DashboardBlocks.Chart("timeline-chart", "Events over time (UTC, per " + timeline.Bucket.ToString().ToLowerInvariant() + ")", new ChartPlan(
            "bars",
            [.. timeline.Buckets.Select(b => b.Start.UtcDateTime.ToString(label, System.Globalization.CultureInfo.InvariantCulture))],
            [new ChartSeries("Events", [.. timeline.Buckets.Select(b => (double?)b.Count)])],
            Axis: "Events"), DashboardRoutes.ChartJson(DashboardCharts.TimelineChart) + filter.ToQuery()));
        body.Append($"<h2>Events by name</h2>");
        if (figures.ByName.Count == 0)
        {
            body.Append(DashboardBlocks.Empty("No events in this time range."));
        }
        else
        {
            body.Append(DashboardBlocks.Ranking(
                "events-by-name-chart", "Events by name", figures.ByName.Select(n => (n.Name, n.Count)), "Events",
                DashboardRoutes.ChartJson(DashboardCharts.EventsByNameChart) + filter.ToQuery()));
            body.Append($"""<div class="scroll"><table id="events-by-name" class="wrap"><thead><tr><th>Event</th><th class="num">Count</th></tr></thead><tbody>""");
            foreach (var name in figures.ByName)
            {
                // The copy changes only the event name, so the link keeps the rest of the filter;
                // withEventFilters asks for the name to be written into the query.
                var link = DashboardRoutes.Events + (filter with { EventName = name.Name }).ToQuery(withEventFilters: true);
                body.Append($"""<tr><td><a href="{link}">{name.Name}</a></td><td class="num">{DashboardFormat.Count(name.Count)}</td></tr>""");
            }

            body.Append($"</tbody></table></div>");
        }

        var bucket = new HtmlText().Append($"""<label>Timeline per <select name="bucket">""");
        foreach (var option in Enum.GetValues<TimeBucket>())
        {
            // Compared with the filter's bucket, so at most one option is preselected.
            var selected = option == filter.Bucket ? new Markup(" selected") : new Markup("");
            var name = option.ToString().ToLowerInvariant();
            bucket.Append($"""<option value="{name}"{selected}>{name}</option>""");
        }

        bucket.Append($"</select></label>");
        return DashboardLayout.Render("Overview", DashboardRoutes.Overview, filter, bucket.ToMarkup(), body.ToMarkup());
    }

    // A bar's label names as much of its start as tells it from its neighbours.
    private static string TimelineLabel(TimeBucket bucket) => bucket switch
    {
        TimeBucket.Minute => "MM-dd HH:mm",
        TimeBucket.Hour => "MM-dd HH:00",
        _ => "yyyy-MM-dd",
    };
}
