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

    private static readonly System.Text.Json.JsonSerializerOptions s_json = new(System.Text.Json.JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// A chart drawn in the browser from <paramref name="plan"/>, which travels in an attribute (encoded like every
    /// value, so a stored name stays text), with a link to the same figures as JSON.
    /// </summary>
    public static Markup Chart(string id, string description, ChartPlan plan, string jsonLink)
    {
        var figures = System.Text.Json.JsonSerializer.Serialize(plan, s_json);
        return new HtmlText().Append($"""
            <figure class="chart" id="{id}" data-title="{description}" data-chart="{figures}">
            <figcaption>{description} · <a href="{jsonLink}">JSON</a></figcaption>
            </figure>
            """).ToMarkup();
    }

    /// <summary>A ranking chart: one bar per name, the first at the top.</summary>
    public static Markup Ranking(string id, string description, IEnumerable<(string Label, long Value)> items, string valueLabel, string jsonLink)
    {
        var list = items.ToList();
        var plan = new ChartPlan("ranking", [.. list.Select(i => i.Label)], [new ChartSeries(valueLabel, [.. list.Select(i => (double?)i.Value)])], Axis: valueLabel);
        return Chart(id, description, plan, jsonLink);
    }

    public static Markup Empty(string text) => new HtmlText().Append($"""<p class="empty">{text}</p>""").ToMarkup();
}
