using System.Drawing;
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>The metrics page over the hand-worked week: the figures worked out by hand, on a laptop and a phone, and the splits.</summary>
[Collection(MetricsWeekCollection.Name)]
public sealed class MetricsPageTests(MetricsWeekDashboard week)
{
    private static readonly string s_screenshots = Environment.GetEnvironmentVariable("SKYHAUL_DASHBOARD_SCREENSHOTS")
        ?? Path.Combine(Path.GetTempPath(), "skyhaul-dashboard-screenshots");

    private Browser Browser => week.Browser;

    [BrowserTheory]
    [InlineData("laptop")]
    [InlineData("phone")]
    public void The_page_shows_the_week_worked_out_by_hand_and_every_chart_reads(string screen)
    {
        var size = screen == "phone" ? Browser.Phone : Browser.Laptop;
        Browser.Resize(size);
        Browser.Open(week.Service.BaseUrl.TrimEnd('/') + MetricsWeekDashboard.Week);

        Assert.Equal(["2026-03-02", "2026-03-03", "2026-03-04", "2026-03-05", "2026-03-06", "2026-03-07", "2026-03-08"], Column("day"));
        Assert.Equal(["2", "2", "1", "1", "1", "1", "0"], Column("dau"));
        Assert.Equal(["3", "4", "4", "5", "5", "5", "5"], Column("mau"));
        Assert.Equal(["2", "1", "0", "1", "0", "0", "0"], Column("newPlayers"));
        Assert.Equal(["0", "1", "1", "0", "1", "1", "0"], Column("returningPlayers"));
        Assert.Equal(["1.00", "1.00", "1.00", "1.00", "2.00", "1.00", "0.00"], Column("sessionsPerPlayer"));
        Assert.Equal(["7 min 30 s", "11 min 00 s", "1 min 40 s", "3 min 00 s", "30 s", "20 min 00 s", "0 s"], Column("medianSessionSeconds"));
        Assert.Equal(["0.50", "0.00", "0.00", "1.00", "0.00", "0.00", "0.00"], Column("ads-INTER"));
        Assert.Equal(["0.00", "0.50", "0.00", "0.00", "0.00", "0.00", "0.00"], Column("rewardedClosedPerDau"));
        Assert.Equal(
            [["2026-03-02", "2", "50.0 %", "50.0 %", "0.0 %"], ["2026-03-03", "1", "100.0 %", "0.0 %", "0.0 %"], ["2026-03-05", "1", "100.0 %", "0.0 %", "0.0 %"]],
            Browser.FindAll("#retention tbody tr").Select(r => r.FindElements(By.TagName("td")).Select(c => c.Text).ToArray()));
        // The heat: the fuller the cohort's return, the darker its cell.
        Assert.True(Lightness("#retention tbody tr:nth-child(2) td:nth-child(3)") < Lightness("#retention tbody tr:nth-child(1) td:nth-child(3)"));
        Assert.Contains("Days are UTC days", Browser.Find("main").Text, StringComparison.Ordinal);

        Assert.Empty(Browser.ChartProblems());
        Assert.Equal(7L, Browser.FindAll("#metrics figure[data-chart]").Count);
        var overflow = (long)Browser.Script("return document.documentElement.scrollWidth - window.innerWidth;")!;
        Assert.True(overflow <= 0, $"the page is {overflow} px wider than a {screen} screen");
        var monday = Browser.TapChart("#chart-active", across: 0.01);
        Assert.Contains("2026-03-02", monday, StringComparison.Ordinal);
        Assert.Contains("DAU: 2", monday, StringComparison.Ordinal);
        Assert.Contains("MAU: 3", monday, StringComparison.Ordinal);
        Assert.Contains("Median session: 11 min 00 s", Browser.TapChart("#chart-length", across: 1.0 / 6), StringComparison.Ordinal);
        if (screen == "phone")
        {
            // The figures come first: the view's form is folded away under its summary.
            Assert.Equal(false, Browser.Script("return document.querySelector('details.view').open;"));
            Assert.True((long)Browser.Script("return Math.round(document.querySelector('#metrics .cards').getBoundingClientRect().top);")! < size.Height / 2);
        }

        SaveFullPage($"metrics-week-{screen}.png", size);
    }

    [BrowserTheory]
    [InlineData("abtest", "B", "test group B", new[] { "1", "0", "0", "1", "1", "0", "0" }, new[] { "1", "0", "0", "1", "0", "0", "0" })]
    [InlineData("version", "1.1", "version 1.1", new[] { "0", "1", "1", "1", "1", "0", "0" }, new[] { "0", "1", "0", "1", "0", "0", "0" })]
    [InlineData("os", "Windows", "OS Windows", new[] { "0", "0", "0", "1", "1", "0", "0" }, new[] { "0", "0", "0", "1", "0", "0", "0" })]
    public void A_split_chosen_in_the_menu_narrows_the_figures(string split, string value, string summary, string[] dau, string[] newPlayers)
    {
        Browser.Resize(Browser.Laptop);
        Browser.Open(week.Service.BaseUrl.TrimEnd('/') + MetricsWeekDashboard.Week);
        var menu = new SelectElement(Browser.Find($"select[name={split}]"));
        Browser.WaitUntil(() => menu.Options.Any(o => o.GetAttribute("value") == value), $"{value} among the {split} choices");
        menu.SelectByValue(value);
        Browser.Find("form.filters button").Click();
        Browser.WaitUntil(
            () => Browser.Driver.Url.Contains($"{split}={value}", StringComparison.Ordinal)
                && (string?)Browser.Script("return document.getElementById('metrics')?.dataset.state;") == "drawn",
            "the split page");

        Assert.Equal(dau, Column("dau"));
        Assert.Equal(newPlayers, Column("newPlayers"));
        Assert.Equal(value, new SelectElement(Browser.Find($"select[name={split}]")).SelectedOption.GetAttribute("value"));
        // Folded away (on a phone), the view's summary names the split in words, not by its address field.
        Assert.EndsWith(" · " + summary, (string)Browser.Script("return document.querySelector('details.view summary').textContent;")!, StringComparison.Ordinal);
        // The splits left at "All" stay out of the address.
        Assert.All(MetricsSplits.Where(s => s != split), other => Assert.DoesNotContain(other + "=", Browser.Driver.Url, StringComparison.Ordinal));
        Assert.Empty(Browser.ChartProblems());
    }

    private static readonly string[] MetricsSplits = ["version", "os", "abtest"];

    /// <summary>A column of the table by day, oldest day first.</summary>
    private string[] Column(string field) =>
        [.. Browser.FindAll($"#metrics-days tbody td[data-field='{field}']").Select(c => c.Text).Reverse()];

    private double Lightness(string css) =>
        Convert.ToDouble(Browser.Script(
            "const [r, g, b] = getComputedStyle(document.querySelector(arguments[0])).backgroundColor.match(/\\d+/g).map(Number); return (r + g + b) / 3;", css),
            System.Globalization.CultureInfo.InvariantCulture);

    private void SaveFullPage(string file, Size size)
    {
        Directory.CreateDirectory(s_screenshots);
        var height = (long)Browser.Script("return document.documentElement.scrollHeight;")!;
        Browser.Resize(new Size(size.Width, (int)Math.Min(height + 140, 6000)));
        Browser.WaitUntil(() => Browser.ChartProblems().Count == 0, "the charts to draw at the new height");
        ((ITakesScreenshot)Browser.Driver).GetScreenshot().SaveAsFile(Path.Combine(s_screenshots, file));
        Browser.Resize(size);
    }
}
