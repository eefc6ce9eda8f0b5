/*
 * Builds the adverts page as HTML from figures already counted per format: summary cards, a bar
 * chart and a table. All three parts are appended in page order to one HtmlText, which
 * DashboardLayout.Render finally wraps in the common page. The cards add up the formats, while the
 * chart and the table show them one by one in the same order.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The advert funnel per format: loads, failed loads, show requests by status, closes.</summary>
internal static class AdvertsPage
{
    public static string Render(DashboardFilter filter, AdvertFigures figures)
    {
        var body = new HtmlText();
        // Counts requests of any status, so it can exceed Ready plus Idle: 5 ready, 3 idle and 1
        // other make 9.
        var requests = figures.Formats.Sum(f => f.ShowRequests);
        var ready = figures.Formats.Sum(f => f.ShowsReady);
        // The share is taken from the totals, not averaged over the formats: 1 of 10 and 90 of 90
        // give 91 of 100, where the mean of the two shares would be 55 %. Without requests it is
        // null, and the cast keeps the division from being cut to a whole number.
        body.Append(DashboardBlocks.Cards(
            ("Show requests", DashboardFormat.Count(requests), "show-requests"),
            ("Found an advert ready", DashboardFormat.Share(requests == 0 ? null : (double)ready / requests), "ready-share"),
            ("Rewarded videos watched", DashboardFormat.Count(figures.RewardedWatched), "rewarded-watched")));
        var formats = figures.Formats;
        // Each series walks the formats in label order, so position i belongs to the same format
        // throughout. The chart's JSON address carries the filter's query, to match the figures
        // shown here.
        body.Append(DashboardBlocks.Chart("advert-funnel", "Advert funnel by format", new ChartPlan(
            "bars",
            [.. formats.Select(f => f.Format)],
            [
                new ChartSeries("Loads", [.. formats.Select(f => (double?)f.Loads)]),
                new ChartSeries("Failed loads", [.. formats.Select(f => (double?)f.FailedLoads)]),
                new ChartSeries("Shows “Ready”", [.. formats.Select(f => (double?)f.ShowsReady)]),
                new ChartSeries("Shows “Idle”", [.. formats.Select(f => (double?)f.ShowsIdle)]),
                new ChartSeries("Closes", [.. formats.Select(f => (double?)f.Closes)]),
            ],
            Axis: "Events"), DashboardRoutes.ChartJson(DashboardCharts.AdvertsChart) + filter.ToQuery()));
        body.Append($"""
            <div class="scroll"><table id="adverts"><thead><tr><th>Format</th><th class="num">Loads</th><th class="num">Failed loads</th>
            <th class="num">Show requests</th><th class="num">“Ready”</th><th class="num">“Idle”</th><th class="num">Ready share</th><th class="num">Closes</th></tr></thead><tbody>
            """);
        foreach (var f in figures.Formats)
        {
            // Shows of another status have no column of their own; they appear as the gap between
            // requests and Ready plus Idle. ReadyShare is null for a format without requests.
            body.Append($"""
                <tr><td>{f.Format}</td><td class="num">{DashboardFormat.Count(f.Loads)}</td><td class="num">{DashboardFormat.Count(f.FailedLoads)}</td>
                <td class="num">{DashboardFormat.Count(f.ShowRequests)}</td><td class="num">{DashboardFormat.Count(f.ShowsReady)}</td>
                <td class="num">{DashboardFormat.Count(f.ShowsIdle)}</td><td class="num">{DashboardFormat.Share(f.ReadyShare)}</td>
                <td class="num">{DashboardFormat.Count(f.Closes)}</td></tr>
                """);
        }

        body.Append($"""
            </tbody></table></div>
            <p class="note">A show request carries the unit's status when it was asked for: “Ready” shows the advert, “Idle” shows nothing.
            The banner reports no closes. A rewarded video counts as watched when its close arrives.</p>
            """);
        return DashboardLayout.Render("Adverts", DashboardRoutes.Adverts, filter, new Markup(""), body.ToMarkup());
    }
}
