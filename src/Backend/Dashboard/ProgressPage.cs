/*
 * Builds the progress page's HTML from milestone figures that the caller supplies, as a ranking
 * chart and a table with one row per mark. Both keep the list's order, and its first entry is the
 * base for the table's shares, so the caller's ordering decides what the percentages mean.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The progress milestones as a funnel by shrink level, with the devices that reached each.</summary>
internal static class ProgressPage
{
    /// <summary>What a mark stands for: the game reports its shrink upgrade level as the progress that marks measure.</summary>
    public static string MarkName(string mark) => "Shrink level " + mark;

    public static string Render(DashboardFilter filter, IReadOnlyList<MilestoneFigures> marks)
    {
        var body = new HtmlText();
        if (marks.Count == 0)
        {
            body.Append(DashboardBlocks.Empty($"No “{DashboardQueries.MilestoneEvent}” events in this time range."));
        }
        else
        {
            body.Append(DashboardBlocks.Ranking(
                "progress-chart", "Devices that reached each shrink level", marks.Select(m => (MarkName(m.Mark), m.Devices)), "Devices",
                DashboardRoutes.ChartJson(DashboardCharts.ProgressChart) + filter.ToQuery()));
            // Reading the first entry relies on the empty list having been handled above.
            var first = marks[0].Devices;
            body.Append($"""<div class="scroll"><table id="milestones" class="wrap"><thead><tr><th>Milestone</th><th class="num">Devices</th><th class="num">Of the first milestone</th><th class="num">Events</th></tr></thead><tbody>""");
            foreach (var mark in marks)
            {
                // Each share is measured against the first mark, not the preceding one: with 200
                // devices on the first and 50 here it is 0.25. It passes 1 if a later mark has
                // more devices. A first mark with zero devices gives null instead of a division by
                // zero. The data-mark attribute holds the bare mark, the cell its display name.
                body.Append($"""
                    <tr><td data-mark="{mark.Mark}">{MarkName(mark.Mark)}</td><td class="num">{DashboardFormat.Count(mark.Devices)}</td>
                    <td class="num">{DashboardFormat.Share(first == 0 ? null : (double)mark.Devices / first)}</td><td class="num">{DashboardFormat.Count(mark.Events)}</td></tr>
                    """);
            }

            body.Append($"</tbody></table></div>");
        }

        body.Append($"""
            <p class="note">The game reports its shrink upgrade level each time a round returns to the menu; each level that the
            configuration marks fires once per device, with its “{DashboardQueries.MilestoneEvent}” event (the level as its value) and its attribution event.</p>
            """);
        // The empty markup fills the place where the overview page passes its bucket menu, as this
        // page has no control of its own.
        return DashboardLayout.Render("Progress", DashboardRoutes.Progress, filter, new Markup(""), body.ToMarkup());
    }
}
