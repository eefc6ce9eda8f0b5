using System.Drawing;
using OpenQA.Selenium;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

[Collection(PlayedDashboardCollection.Name)]
public sealed class DashboardLayoutTests(PlayedDashboard played)
{
    public static readonly TheoryData<string, string> Pages = new()
    {
        { "metrics", "/" },
        { "overview", "/overview" },
        { "adverts", "/adverts" },
        { "progress", "/progress" },
        { "attribution", "/attribution" },
        { "events", "/events" },
        { "event", "/events/1" },
    };

    /// <summary>Where the screenshots go; set SKYHAUL_DASHBOARD_SCREENSHOTS to keep them elsewhere.</summary>
    private static readonly string s_screenshots = Environment.GetEnvironmentVariable("SKYHAUL_DASHBOARD_SCREENSHOTS")
        ?? Path.Combine(Path.GetTempPath(), "skyhaul-dashboard-screenshots");

    [BrowserTheory]
    [MemberData(nameof(Pages))]
    public void Every_page_fits_a_laptop_and_a_phone(string name, string path)
    {
        Directory.CreateDirectory(s_screenshots);
        foreach (var (size, label) in new[] { (Browser.Laptop, "laptop"), (Browser.Phone, "phone") })
        {
            played.Browser.Resize(size);
            played.Browser.Open(played.Service.BaseUrl + path);

            Assert.Empty(played.Browser.ChartProblems());
            var overflow = (long)played.Browser.Script("return document.documentElement.scrollWidth - window.innerWidth;")!;
            Assert.True(overflow <= 0, $"{path} is {overflow} px wider than a {label} screen");
            SaveFullPage(Path.Combine(s_screenshots, $"{name}-{label}.png"), size);
        }

        played.Browser.Resize(Browser.Laptop);
    }

    private void SaveFullPage(string file, Size size)
    {
        var height = (long)played.Browser.Script("return document.documentElement.scrollHeight;")!;
        played.Browser.Resize(new Size(size.Width, (int)Math.Min(height + 140, 4000)));
        ((ITakesScreenshot)played.Browser.Driver).GetScreenshot().SaveAsFile(file);
        played.Browser.Resize(size);
    }
}
