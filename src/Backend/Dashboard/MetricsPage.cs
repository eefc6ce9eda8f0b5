using static Skyhaul.Backend.Dashboard.HtmlText;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The publisher's metrics: active players, new and returning, sessions, retention by install day and adverts per
/// player, by UTC day, split by version, platform and test group. The page carries the view; its script reads the
/// figures from the JSON endpoint with the same address and draws them.
/// </summary>
internal static class MetricsPage
{
    /// <summary>
    /// The splits in the address, as the JSON endpoint reads them: the field's name, its label and the words the folded
    /// view's summary puts before a chosen value (as the figures' own heading does).
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Label, string Summary)> Splits =
    [
        ("version", "Version (game_version)", "version"),
        ("os", "Platform (os_info)", "OS"),
        ("abtest", "Test group (ab_test)", "test group"),
    ];

    public static string Render(DashboardFilter filter, IQueryCollection query, string queryString)
    {
        string? Value(string name) => query.TryGetValue(name, out var values) && values.Count == 1 && !string.IsNullOrEmpty(values[0]) ? values[0] : null;

        var fields = new HtmlText();
        foreach (var (name, label, _) in Splits)
        {
            var current = Value(name);
            var currentAttribute = current is null ? new Markup("") : new HtmlText().Append($""" data-current="{current}" """).ToMarkup();
            fields.Append($"""<label>{label} <select name="{name}" data-choices="{name}"{currentAttribute}><option value="">All</option>""");
            if (current is not null)
            {
                fields.Append($"""<option value="{current}" selected>{current}</option>""");
            }

            fields.Append($"</select></label>");
        }

        var body = new HtmlText().Append($"""
            <p class="note days-note"><strong>Days are UTC days</strong>, as analytics services count them: a day runs from 00:00 to 24:00 UTC,
            whatever the player's time zone, and an event counts on the day the service received it.</p>
            <section id="metrics" data-source="{DashboardRoutes.MetricsJson + queryString}"><p class="note">Reading the figures…</p></section>
            """);
        return DashboardLayout.Render("Metrics", DashboardRoutes.Metrics, filter, fields.ToMarkup(), body.ToMarkup(), splits: [.. Splits.Select(s => Value(s.Name) is { } v ? s.Summary + " " + v : null).OfType<string>()],
            allLabel: "Last 30 days with data");
    }
}
