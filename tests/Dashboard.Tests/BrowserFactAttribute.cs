using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>
/// A test that needs the system's Chromium. Without one it is skipped on a developer's machine, but under CI
/// (CI=true) it runs and fails, so a missing browser never passes unnoticed.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!Browser.IsInstalled && !IsCi)
        {
            Skip = $"needs {Browser.ChromiumPath} and {Browser.DriverPath} (Debian: apt-get install chromium chromium-driver)";
        }
    }

    internal static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
