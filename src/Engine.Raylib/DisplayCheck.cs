namespace Skyhaul.Engine.Raylib;

/// <summary>Whether a window can be opened at all; without a display the native window library ends the process.</summary>
public static class DisplayCheck
{
    /// <summary>The message shown when no display is found.</summary>
    public const string NoDisplayMessage =
        "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can be opened. " +
        "Run with --headless to play without a window, or start a display (for example: xvfb-run -a dotnet run --project src/Desktop).";

    /// <summary>
    /// On Linux and the BSDs a window needs an X11 or Wayland display named in the environment; elsewhere there is
    /// always a desktop.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable)
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Checks the real environment of this process.</summary>
    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
