/*
 * Builds the attribution page as HTML: two cards with totals, then either a notice that the range
 * is empty or a ranking chart followed by a table. The parts go into one HtmlText, which
 * DashboardLayout.Render wraps in the common page.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The attribution events received, by name.</summary>
internal static class AttributionPage
{
    public static string Render(DashboardFilter filter, IReadOnlyList<AttributionFigures> names)
    {
        var body = new HtmlText();
        // Events can be added up across names. Devices are counted per name, so a sum of them
        // could count one device several times.
        body.Append(DashboardBlocks.Cards(
            ("Attribution events", DashboardFormat.Count(names.Sum(n => n.Events)), "attribution-events"),
            ("Names", DashboardFormat.Count(names.Count), "attribution-names")));
        if (names.Count == 0)
        {
            body.Append(DashboardBlocks.Empty("No attribution events in this time range."));
        }
        else
        {
            // The chart and the table below take the names in the order the caller gave; nothing
            // is sorted here.
            body.Append(DashboardBlocks.Ranking(
                "attribution-chart", "Attribution events by name", names.Select(n => (n.Name, n.Events)), "Events",
                DashboardRoutes.ChartJson(DashboardCharts.AttributionChart) + filter.ToQuery()));
            body.Append($"""<div class="scroll"><table id="attribution" class="wrap"><thead><tr><th>Name</th><th class="num">Events</th><th class="num">Devices</th></tr></thead><tbody>""");
            foreach (var name in names)
            {
                body.Append($"""<tr><td>{name.Name}</td><td class="num">{DashboardFormat.Count(name.Events)}</td><td class="num">{DashboardFormat.Count(name.Devices)}</td></tr>""");
            }

            body.Append($"</tbody></table></div>");
        }

        return DashboardLayout.Render("Attribution", DashboardRoutes.Attribution, filter, new Markup(""), body.ToMarkup());
    }
}
