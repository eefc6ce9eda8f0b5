using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Raylib;

/// <summary>Whether a window can be opened at all; without a display the native window library ends the process.</summary>
public static unsafe class DisplayCheck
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

    /// <summary>Checks the real environment of this process, and that a named X display answers.</summary>
    public static bool HasDisplay()
    {
        bool unixDesktop = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (!HasDisplay(Environment.GetEnvironmentVariable, unixDesktop))
        {
            return false;
        }

        return !unixDesktop || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || XDisplayAnswers() != false;
    }

    /// <summary>The message for a display that is named but does not answer.</summary>
    public static string UnreachableDisplayMessage =>
        $"The display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (from DISPLAY) cannot be opened, so no window can be opened. " +
        "Run with --headless to play without a window, or check that the display is running.";

    // The window library crashes on a display it cannot open; ask X itself first. Null when X11 is not installed.
    private static bool? XDisplayAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                return null;
            }

            IntPtr display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
