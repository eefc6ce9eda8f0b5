using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>
/// A test that needs the system's Chromium. Without one it is skipped on a developer's machine, but under CI
/// (CI=true) it runs and fails, so a missing browser never passes unnoticed.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute() => Skip = SkipReason;

    internal static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    internal static string? SkipReason => Browser.IsInstalled || IsCi
        ? null
        : $"needs {Browser.ChromiumPath} and {Browser.DriverPath} (Debian: apt-get install chromium chromium-driver)";
}
