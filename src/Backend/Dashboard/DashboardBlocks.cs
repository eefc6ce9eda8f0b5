/*
 * Builds HTML fragments that pages append to their own body. A chart fragment holds only links
 * that carry the view's filter, so nothing is drawn until the browser asks for the image. The
 * refresh script in DashboardAssets reads the data-chart, src and srcset attributes written here.
 */
using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>Pieces that several pages share: figure cards and charts with their JSON link.</summary>
internal static class DashboardBlocks
{
    /// <summary>
    /// Values arrive already formatted, and each id becomes an element id, so it must be unique
    /// within the page.
    /// </summary>
    public static Markup Cards(params (string Label, string Value, string Id)[] cards)
    {
        var html = new HtmlText().Append($"""<div class="cards">""");
        foreach (var (label, value, id) in cards)
        {
            html.Append($"""<div class="card"><div class="value" id="{id}">{value}</div><div class="label">{label}</div></div>""");
        }

        return html.Append($"</div>").ToMarkup();
    }

    /// <summary>
    /// The height has to be the one the chart is drawn with; the default suits the timeline and
    /// grouped charts, while rankings pass RankingHeight.
    /// </summary>
    public static Markup Chart(string chart, string description, DashboardFilter filter, int height = DashboardCharts.Height)
    {
        // Leaves out the event, device and page filters, which ToQuery adds only when asked.
        var query = filter.ToQuery();
        var src = DashboardRoutes.ChartImage(chart) + query;
        // An empty query gives "?w=480", and "?range=1h" gives "?range=1h&w=480".
        var narrow = src + (query.Length == 0 ? "?" : "&") + "w=" + DashboardCharts.NarrowWidth;
        // ToQuery escapes commas and spaces in values, so they cannot be taken for the separators
        // of this list.
        var srcset = $"{narrow} {DashboardCharts.NarrowWidth}w, {src} {DashboardCharts.Width}w";
        return new HtmlText().Append($"""
            <figure class="chart">
            <img data-chart src="{src}" srcset="{srcset}" sizes="(max-width: 640px) 100vw, {DashboardCharts.Width}px" alt="{description}" width="{DashboardCharts.Width}" height="{height}">
            <figcaption>{description} · <a href="{DashboardRoutes.ChartJson(chart) + query}">JSON</a></figcaption>
            </figure>
            """).ToMarkup();
    }

    public static Markup Empty(string text) => new HtmlText().Append($"""<p class="empty">{text}</p>""").ToMarkup();
}
