using System.Drawing;
using System.Runtime.InteropServices;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium;

namespace Skyhaul.Dashboard.Tests;

/// <summary>The system's headless Chromium, driven through its chromedriver; nothing is downloaded.</summary>
public sealed class Browser : IDisposable
{
    public static readonly string ChromiumPath = Environment.GetEnvironmentVariable("SKYHAUL_CHROMIUM") ?? "/usr/bin/chromium";
    public static readonly string DriverPath = Environment.GetEnvironmentVariable("SKYHAUL_CHROMEDRIVER") ?? "/usr/bin/chromedriver";

    public static readonly Size Laptop = new(1280, 900);
    public static readonly Size Phone = new(390, 844);

    private readonly string _profile;

    public Browser()
    {
        _profile = Directory.CreateTempSubdirectory("skyhaul-chromium-").FullName;
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        options.AddArguments(
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + _profile, $"--window-size={Laptop.Width},{Laptop.Height}");
        if (OperatingSystem.IsLinux() && geteuid() == 0)
        {
            // Chromium refuses to start its sandbox as root.
            options.AddArgument("--no-sandbox");
        }

        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public ChromeDriver Driver { get; }

    /// <summary>Whether the browser and its driver are installed here.</summary>
    public static bool IsInstalled => File.Exists(ChromiumPath) && File.Exists(DriverPath);

    public object? Script(string script, params object[] args) => Driver.ExecuteScript(script, args);

    public IWebElement Find(string css) => Driver.FindElement(By.CssSelector(css));

    public IReadOnlyList<IWebElement> FindAll(string css) => Driver.FindElements(By.CssSelector(css));

    public void Resize(Size size) => Driver.Manage().Window.Size = size;

    /// <summary>Opens a page and waits until it has loaded and its charts are drawn (the metrics page's once its figures arrived).</summary>
    public void Open(string url)
    {
        Driver.Navigate().GoToUrl(url);
        WaitUntil(
            () => (bool)Script("""
                return document.readyState === 'complete' && [...document.images].every(i => i.complete)
                  && (!document.getElementById('metrics') || document.getElementById('metrics').dataset.state !== undefined)
                  && [...document.querySelectorAll('figure[data-chart]')].every(f => window.Chart && Chart.getChart(f.querySelector('canvas') || document.body));
                """)!,
            "the page to load");
    }

    /// <summary>
    /// What keeps the page's charts from being read: a chart not drawn or left blank, a plot too small, axis labels
    /// under 12 px or so many that they run into each other. Empty when every chart can be read.
    /// </summary>
    public IReadOnlyList<string> ChartProblems() =>
        [.. ((IEnumerable<object>)Script("""
            const problems = [];
            for (const figure of document.querySelectorAll("figure[data-chart]")) {
              const name = figure.id || figure.dataset.title;
              const canvas = figure.querySelector("canvas");
              const chart = canvas && Chart.getChart(canvas);
              if (!chart) { problems.push(name + ": not drawn"); continue; }
              if (canvas.clientWidth < 300 || canvas.clientHeight < 150) problems.push(name + ": " + canvas.clientWidth + "x" + canvas.clientHeight + " px");
              const pixels = canvas.getContext("2d").getImageData(0, 0, canvas.width, canvas.height).data;
              let ink = 0;
              for (let i = 3; i < pixels.length; i += 4 * 7) if (pixels[i] > 0) ink++;
              if (ink === 0) problems.push(name + ": blank");
              for (const scale of Object.values(chart.scales)) {
                const font = Chart.helpers.toFont(scale.options.ticks.font);
                if (font.size < 12) problems.push(name + ": " + scale.id + " labels at " + font.size + " px");
                if (scale.ticks.length < 2 && scale.type !== "category") problems.push(name + ": " + scale.id + " has " + scale.ticks.length + " labels");
                // A ranking names every bar; only a long run of days may skip some of its labels.
                if (scale.type === "category" && !scale.isHorizontal() && scale.ticks.length < chart.data.labels.length) {
                  problems.push(name + ": " + scale.id + " names " + scale.ticks.length + " of " + chart.data.labels.length + " bars");
                }
                if (scale.isHorizontal()) {
                  chart.ctx.font = font.string;
                  const width = scale.ticks.reduce((w, t) => w + chart.ctx.measureText(String(scale.getLabelForValue(t.value) ?? t.label)).width, 0);
                  if (scale.type === "category" && width > scale.width) problems.push(name + ": " + scale.id + " labels need " + Math.round(width) + " of " + Math.round(scale.width) + " px");
                }
              }
            }
            return problems;
            """)!).Select(p => (string)p)];

    /// <summary>Clicks (a tap, on a phone) a chart's plot at a share of its width and height, and returns the values its tooltip then shows.</summary>
    public string TapChart(string figureCss, double across = 0.5, double down = 0.5)
    {
        var canvas = Find(figureCss + " canvas");
        var box = (IReadOnlyDictionary<string, object>)Script(
            "const c = Chart.getChart(arguments[0]).chartArea; return { left: c.left, top: c.top, width: c.width, height: c.height, w: arguments[0].clientWidth, h: arguments[0].clientHeight };", canvas)!;
        double Num(string key) => Convert.ToDouble(box[key], System.Globalization.CultureInfo.InvariantCulture);
        // Selenium offsets count from the element's centre.
        var x = Num("left") + (Num("width") * across) - (Num("w") / 2);
        var y = Num("top") + (Num("height") * down) - (Num("h") / 2);
        new OpenQA.Selenium.Interactions.Actions(Driver).MoveToElement(canvas, (int)x, (int)y).Click().Perform();
        string text = "";
        WaitUntil(() =>
        {
            text = (string)Script(
                "const t = Chart.getChart(arguments[0]).tooltip; return t && t.opacity > 0 ? [...(t.title || []), ...t.body.flatMap(b => b.lines)].join(' / ') : '';", canvas)!;
            return text.Length > 0;
        }, "the tooltip of " + figureCss);
        return text;
    }

    /// <summary>
    /// Returns once the page has loaded and every task it had queued by then has run: whatever a page's markup
    /// could make run at load has had its turn.
    /// </summary>
    public void WaitForLoadedPage() =>
        Driver.ExecuteAsyncScript("""
            const done = arguments[arguments.length - 1];
            const settle = () => setTimeout(done, 0);
            if (document.readyState === "complete") settle(); else addEventListener("load", settle);
            """);

    public void WaitUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Holds(condition))
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"Waited {seconds} s for {what}");
            }

            Thread.Sleep(100);
        }
    }

    // A page that refreshes its figures replaces their elements: one found just before a refresh is gone by the time
    // it is read, which only means the condition is not met yet.
    private static bool Holds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (StaleElementReferenceException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium may still hold a file for a moment; the folder is temporary anyway.
        }
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
