using System.Globalization;
using OpenQA.Selenium.Support.UI;
using OpenQA.Selenium;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

[Collection(PlayedDashboardCollection.Name)]
public sealed class DashboardBrowserTests(PlayedDashboard played)
{
    private Browser Browser => played.Browser;

    private string Url(string path) => played.Service.BaseUrl + path;

    [BrowserFact]
    public void The_overview_shows_what_is_stored()
    {
        Browser.Open(Url("/overview"));
        var stored = played.Stored();

        Assert.Equal(stored.Count("SESSION_START"), Number("#sessions-started"));
        Assert.Equal(stored.Count("SESSION_END"), Number("#sessions-ended"));
        Assert.Equal(stored.Devices, Number("#devices"));
        Assert.Equal(stored.Rows.Count, Number("#events"));
        var table = Browser.FindAll("#events-by-name tbody tr")
            .Select(row => row.FindElements(By.TagName("td")))
            .ToDictionary(cells => cells[0].Text, cells => long.Parse(cells[1].Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture));
        Assert.Equal(stored.ByName.OrderBy(p => p.Key), table.OrderBy(p => p.Key));
        Assert.True(stored.Count("SESSION_START") > 0 && stored.Count("DEPTH_EVENT_REACHED") > 0, "the played game reported sessions and milestones");
    }

    [BrowserFact]
    public void Adverts_and_milestones_show_what_is_stored()
    {
        var stored = played.Stored();
        Browser.Open(Url("/adverts"));
        var rewarded = Row("#adverts", "Rewarded");

        Assert.Equal(
            [stored.Count("AD_LOADED_RV"), stored.Count("AD_FAILED_RV"), stored.Count("SHOW_RV_CALLED"), stored.Count("SHOW_RV_CALLED", "Ready"), stored.Count("SHOW_RV_CALLED", "Idle")],
            rewarded[1..6].Select(Parse));
        Assert.Equal(stored.Count("AD_CLOSED_RV"), Parse(rewarded[7]));
        Assert.Equal(
            DashboardFormat(stored.Count("SHOW_RV_CALLED", "Ready"), stored.Count("SHOW_RV_CALLED")),
            rewarded[6]);

        Browser.Open(Url("/progress"));
        var expected = stored.Rows.Where(r => r.Event == "DEPTH_EVENT_REACHED")
            .GroupBy(r => r.NumValue!)
            .OrderBy(g => double.Parse(g.Key, CultureInfo.InvariantCulture))
            .Select(g => ("Shrink level " + g.Key, (long)g.Select(r => r.UserUid).Distinct().Count(), (long)g.Count()));
        var shown = Browser.FindAll("#milestones tbody tr")
            .Select(row => row.FindElements(By.TagName("td")).Select(c => c.Text).ToArray())
            .Select(c => (c[0], Parse(c[1]), Parse(c[3])));
        Assert.Equal(expected, shown);
    }

    [BrowserTheory]
    [InlineData("event", "AD_LOADED_RV")]
    [InlineData("device", PlayedDashboard.ProbeDevice)]
    public void A_filter_narrows_the_table(string field, string value)
    {
        Browser.Open(Url("/events"));
        var all = Browser.FindAll("#event-table tbody tr").Count;
        if (field == "event")
        {
            new SelectElement(Browser.Find("select[name=event]")).SelectByValue(value);
        }
        else
        {
            Browser.Find("input[name=device]").SendKeys(value);
        }

        Browser.Find("form.filters button").Click();
        Browser.WaitUntil(() => Browser.Driver.Url.Contains(field + "=", StringComparison.Ordinal), "the filtered page");

        var column = field == "event" ? "event" : "user_uid";
        var cells = Browser.FindAll($"#event-table tbody td[data-field={column}]").Select(c => c.GetAttribute("title")).ToList();
        var expected = played.Stored().Rows.Count(r => (field == "event" ? r.Event : r.UserUid) == value);
        Assert.Equal(Math.Min(expected, 50), cells.Count);
        Assert.All(cells, cell => Assert.Equal(value, cell));
        Assert.True(cells.Count < all, $"{cells.Count} of {all} rows remain");
    }

    [BrowserFact]
    public void Older_and_newer_pages_cover_the_events_once()
    {
        for (var i = 0; i < 62; i++)
        {
            played.Send(("event", "PAGED_EVENT"), ("event_num_value", i.ToString(CultureInfo.InvariantCulture)));
        }

        Browser.Open(Url("/events?event=PAGED_EVENT"));
        var first = Ids();
        Browser.Find("a[rel=next]").Click();
        Browser.WaitUntil(() => Browser.Driver.Url.Contains("before=", StringComparison.Ordinal), "the older page");
        var second = Ids();
        var olderStill = Browser.FindAll("a[rel=next]").Count;
        Browser.Find("a[rel=prev]").Click();
        Browser.WaitUntil(() => Browser.Driver.Url.Contains("after=", StringComparison.Ordinal), "the newer page");

        var expected = played.Stored().Rows.Where(r => r.Event == "PAGED_EVENT").Select(r => r.Id).OrderDescending().ToList();
        Assert.Equal(expected, first.Concat(second));
        Assert.Equal(first, Ids());
        Assert.Equal(0, olderStill);
    }

    [BrowserTheory]
    [InlineData("/overview")]
    [InlineData("/events")]
    [InlineData("/events?device=" + PlayedDashboard.ProbeDevice)]
    [InlineData("hostile event")]
    public void Stored_markup_shows_as_text_and_runs_nothing(string path)
    {
        var hostileId = played.Stored().Rows.Single(r => r.Event == PlayedDashboard.HostileEvent).Id;
        Browser.Open(Url(path == "hostile event" ? "/events/" + hostileId : path));
        Browser.WaitForLoadedPage();

        Assert.Null(Browser.Script("return window.__hostile;"));
        Assert.Equal(0L, Browser.Script("return document.querySelectorAll('img:not([data-chart]), main script, img[src=x]').length;"));
        var text = (string)Browser.Script("return document.body.innerText;")!;
        Assert.Contains(PlayedDashboard.HostileEvent, text, StringComparison.Ordinal);
        if (path != "/overview")
        {
            Assert.Contains(PlayedDashboard.HostileText, text, StringComparison.Ordinal);
        }
    }

    [BrowserFact]
    public void The_view_stays_in_the_address_from_page_to_page()
    {
        Browser.Open(Url("/overview?from=2026-01-02T03:04:05&to=2099-01-01T00:00:00&bucket=hour"));
        Assert.Equal("2026-01-02T03:04:05", Browser.Find("input[name=from]").GetAttribute("value"));

        Browser.Find("nav a[href^='/adverts']").Click();
        Browser.WaitUntil(() => Browser.Driver.Url.Contains("/adverts", StringComparison.Ordinal), "the adverts page");

        Assert.Contains("from=2026-01-02T03:04:05", Browser.Driver.Url, StringComparison.Ordinal);
        Assert.Contains("to=2099-01-01T00:00:00", Browser.Driver.Url, StringComparison.Ordinal);
        Assert.StartsWith("2099-01-01T00:00", Browser.Find("input[name=to]").GetAttribute("value"), StringComparison.Ordinal);
        Assert.Equal("Adverts", Browser.Find("nav a[aria-current=page]").Text);
    }

    [BrowserFact]
    public void Figures_refresh_while_the_page_stays_open()
    {
        Browser.Open(Url("/overview"));
        Browser.Script("window.__stayed = true;");
        var before = Number("#events");

        played.Send(("event", "SESSION_START"));

        Browser.WaitUntil(() => Number("#events") == before + 1, "the event count to refresh");
        Assert.Equal(true, Browser.Script("return window.__stayed === true;"));
        Browser.WaitUntil(() => (long)Browser.Script("return Chart.getChart(document.querySelector('#events-by-name-chart canvas'))?.data.datasets[0].data.reduce((a, b) => a + b, 0) ?? -1;")! == before + 1, "the chart to draw the new event");
    }

    [BrowserFact]
    public void The_metrics_refresh_while_the_page_stays_open()
    {
        Browser.Open(Url("/"));
        Browser.Script("window.__stayed = true;");
        var before = Number("#card-dau");

        played.Send(("event", "SESSION_START"), ("user_uid", "refresh-probe-" + Guid.NewGuid()));

        Browser.WaitUntil(() => Number("#card-dau") == before + 1, "today's DAU to refresh");
        Assert.Equal(true, Browser.Script("return window.__stayed === true;"));
        Assert.Empty(Browser.ChartProblems());
    }

    private List<long> Ids() => [.. Browser.FindAll("#event-table tbody tr td:first-child").Select(c => Parse(c.Text))];

    private string[] Row(string table, string first) =>
        Browser.FindAll(table + " tbody tr").Select(r => r.FindElements(By.TagName("td")).Select(c => c.Text).ToArray()).Single(c => c[0] == first);

    private long Number(string css) => Parse(Browser.Find(css).Text);

    private static long Parse(string text) => long.Parse(text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    private static string DashboardFormat(long part, long whole) =>
        whole == 0 ? "–" : ((double)part / whole).ToString("P0", CultureInfo.InvariantCulture);
}
