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

    /// <summary>Opens a page and waits until it and its images have loaded.</summary>
    public void Open(string url)
    {
        Driver.Navigate().GoToUrl(url);
        WaitUntil(() => (bool)Script("return document.readyState === 'complete' && [...document.images].every(i => i.complete);")!, "the page to load");
    }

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
