/*
 * Shows the milestone figures as a chart and a table in the order the caller gives them, with each
 * mark's devices also as a share of the first mark's. With no marks, a notice takes the place of
 * both, and the note below appears either way.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>The progress milestones as a funnel by mark, with the devices that reached each.</summary>
internal static class ProgressPage
{
    public static string Render(DashboardFilter filter, IReadOnlyList<MilestoneFigures> marks)
    {
        var body = new HtmlText();
        if (marks.Count == 0)
        {
            body.Append(DashboardBlocks.Empty($"No “{DashboardQueries.MilestoneEvent}” events in this time range."));
        }
        else
        {
            body.Append(DashboardBlocks.Chart(DashboardCharts.ProgressChart, "Devices that reached each mark", filter, DashboardCharts.RankingHeight(marks.Count)));
            // The first row is the base for every share, so the order of the list matters: sorted
            // differently, all percentages change.
            var first = marks[0].Devices;
            body.Append($"""<div class="scroll"><table id="milestones" class="wrap"><thead><tr><th>Mark</th><th class="num">Devices</th><th class="num">Of the first mark</th><th class="num">Events</th></tr></thead><tbody>""");
            foreach (var mark in marks)
            {
                // The cast avoids whole-number division, which would turn 10 of 40 devices into 0
                // instead of 0.25. A first mark with no devices gives null rather than a division
                // by zero.
                body.Append($"""
                    <tr><td>{mark.Mark}</td><td class="num">{DashboardFormat.Count(mark.Devices)}</td>
                    <td class="num">{DashboardFormat.Share(first == 0 ? null : (double)mark.Devices / first)}</td><td class="num">{DashboardFormat.Count(mark.Events)}</td></tr>
                    """);
            }

            body.Append($"</tbody></table></div>");
        }

        body.Append($"""<p class="note">Each mark fires once per device, with its “{DashboardQueries.MilestoneEvent}” event and its attribution event.</p>""");
        return DashboardLayout.Render("Progress", DashboardRoutes.Progress, filter, new Markup(""), body.ToMarkup());
    }
}
