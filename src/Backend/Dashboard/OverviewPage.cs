/*
 * Lays out the headline cards, the timeline chart and the ranking of events by name, all from
 * figures computed beforehand. The charts get only the filter, not the figures, while the cards
 * and the table are written straight from OverviewFigures. The bucket selector is built last but
 * handed to DashboardLayout separately from the body, as this page's own filter field.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>Sessions, devices, events over time and events by name.</summary>
internal static class OverviewPage
{
    public static string Render(DashboardFilter filter, OverviewFigures figures)
    {
        var body = new HtmlText();
        body.Append(DashboardBlocks.Cards(
            ("Sessions started", DashboardFormat.Count(figures.SessionsStarted), "sessions-started"),
            ("Sessions ended", DashboardFormat.Count(figures.SessionsEnded), "sessions-ended"),
            ("Devices", DashboardFormat.Count(figures.Devices), "devices"),
            ("Events", DashboardFormat.Count(figures.Events), "events")));
        body.Append(DashboardBlocks.Chart(DashboardCharts.TimelineChart, "Events over time", filter));
        body.Append($"<h2>Events by name</h2>");
        if (figures.ByName.Count == 0)
        {
            body.Append(DashboardBlocks.Empty("No events in this time range."));
        }
        else
        {
            // The chart's height follows the number of names, the same count that gives the table
            // its rows.
            body.Append(DashboardBlocks.Chart(DashboardCharts.EventsByNameChart, "Events by name", filter, DashboardCharts.RankingHeight(figures.ByName.Count)));
            body.Append($"""<div class="scroll"><table id="events-by-name" class="wrap"><thead><tr><th>Event</th><th class="num">Count</th></tr></thead><tbody>""");
            foreach (var name in figures.ByName)
            {
                // Each name links to the event list with the current filter narrowed to that name.
                var link = DashboardRoutes.Events + (filter with { EventName = name.Name }).ToQuery(withEventFilters: true);
                body.Append($"""<tr><td><a href="{link}">{name.Name}</a></td><td class="num">{DashboardFormat.Count(name.Count)}</td></tr>""");
            }

            body.Append($"</tbody></table></div>");
        }

        var bucket = new HtmlText().Append($"""<label>Timeline per <select name="bucket">""");
        // The options come from the enum itself, so a new TimeBucket member shows up here without
        // further change. The values are the lower-case member names, such as "minute", so
        // renaming a member changes the query value too.
        foreach (var option in Enum.GetValues<TimeBucket>())
        {
            var selected = option == filter.Bucket ? new Markup(" selected") : new Markup("");
            var name = option.ToString().ToLowerInvariant();
            bucket.Append($"""<option value="{name}"{selected}>{name}</option>""");
        }

        bucket.Append($"</select></label>");
        return DashboardLayout.Render("Overview", DashboardRoutes.Overview, filter, bucket.ToMarkup(), body.ToMarkup());
    }
}
