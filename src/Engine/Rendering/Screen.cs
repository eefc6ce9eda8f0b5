using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Rendering;

/// <summary>
/// The game's screen in pixels. It is a fixed virtual resolution; the desktop host scales it into the window
/// with letterboxing, so the game never sees the window's real size.
/// </summary>
public static class Screen
{
    public static int width => EngineRuntime.Current.Options.ScreenWidth;

    public static int height => EngineRuntime.Current.Options.ScreenHeight;

    /// <summary>Full screen or a window. A windowed host carries the wish out and remembers it; a headless one keeps it.</summary>
    public static bool fullScreen
    {
        get => EngineRuntime.Current.FullScreenWanted;
        set => EngineRuntime.Current.FullScreenWanted = value;
    }
}
