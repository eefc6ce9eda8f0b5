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
    /// Checks the real environment of this process. The window library speaks X11 only, so on Linux an X display
    /// (XWayland under Wayland) must be named and answer.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) && XDisplayAnswers() != false;
    }

    /// <summary>Why <see cref="HasDisplay()"/> said no, in words for the player.</summary>
    public static string ExplainMissingDisplay(Func<string, string?> environment)
    {
        string? display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            return $"The display \"{display}\" (from DISPLAY) cannot be opened, so no window can be opened. " +
                "Run with --headless to play without a window, or check that the display is running.";
        }

        return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? NoDisplayMessage
            : "Only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11: enable XWayland so that DISPLAY is set, or run with --headless.";
    }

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
