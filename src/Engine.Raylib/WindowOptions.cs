using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Skyhaul";

    /// <summary>Client size at start; shrunk to fit a small monitor, keeping its shape.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The smallest the window may be resized to.</summary>
    public int MinWidth { get; init; } = 135;

    public int MinHeight { get; init; } = 240;

    public bool VSync { get; init; } = true;

    /// <summary>The window's icon (title bar, task bar, window switcher); null leaves the system's.</summary>
    public ImageData? Icon { get; init; }

    /// <summary>
    /// Drop the in-memory pixels of the textures the first picture uploaded (the driver keeps its copy): for a
    /// program that opens one window, as no other window could upload them again.
    /// </summary>
    public bool ReleasePixelsAfterUpload { get; init; }

    /// <summary>Frame rate cap; 0 draws as fast as the machine (and vsync, if on) allows.</summary>
    public int MaxFps { get; init; } = 240;
}
