/*
 * Checks that DisplayCheck.ExplainMissingDisplay, fed by a lookup function instead of the real
 * environment, says what is wrong and offers --headless.
 */
using Skyhaul.Engine.Raylib;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "--headless", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "wayland-0", "--headless", "XWayland")]
    [InlineData(":57", null, "--headless", "\":57\"")]
    public void A_missing_display_is_explained_with_the_way_out(string? display, string? wayland, string hint, string detail)
    {
        // An empty DISPLAY does not count as set, so with a Wayland name the advice turns to
        // XWayland; a DISPLAY with a value is quoted back.
        string message = DisplayCheck.ExplainMissingDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Contains(hint, message, StringComparison.Ordinal);
        Assert.Contains(detail, message, StringComparison.Ordinal);
    }
}
