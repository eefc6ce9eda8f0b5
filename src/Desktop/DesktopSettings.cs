namespace Skyhaul.Desktop;

/// <summary>The window's settings (section "Desktop" of appsettings.json).</summary>
public sealed class DesktopSettings
{
    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>Frame rate cap; 0 removes it (vsync still applies where the driver honours it).</summary>
    public int MaxFps { get; set; } = 240;

    public bool VSync { get; set; } = true;

    /// <summary>Records each windowed session into the data folder's "recordings" (on by default).</summary>
    public bool Record { get; set; } = true;

    /// <summary>Replaces the game with a busy scene of sprites and particles, for measuring the frame rate.</summary>
    public bool StressTest { get; set; }
}
