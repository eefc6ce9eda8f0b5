using Xunit;

namespace Skyhaul.Dashboard.Tests;

/// <summary>A table of cases that needs the system's Chromium; skipped and failed as <see cref="BrowserFactAttribute"/>.</summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute() => Skip = BrowserFactAttribute.SkipReason;
}
