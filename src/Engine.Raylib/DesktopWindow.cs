using Raylib_cs;
using Skyhaul.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>The one window: opening and closing it, its letterbox, focus and the borderless full-screen toggle.</summary>
public sealed class DesktopWindow : IDisposable
{
    private Vector2 _restorePosition;
    private int _restoreWidth;
    private int _restoreHeight;
    private bool _closed;

    private DesktopWindow()
    {
    }

    /// <summary>Opens the window; throws when the platform cannot make one. Check <see cref="DisplayCheck"/> first.</summary>
    public static DesktopWindow Open(WindowOptions options)
    {
        NativeLog.Install();
        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        InitWindow(Math.Max(options.MinWidth, options.Width), Math.Max(options.MinHeight, options.Height), options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable display or OpenGL driver).");
        }

        var window = new DesktopWindow();
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        if (options.Icon is { } icon)
        {
            SetIcon(icon);
        }

        // Esc belongs to the game, not to closing the window.
        SetExitKey(KeyboardKey.Null);
        // The host paces frames itself (FramePacer), so that a game's timed wait is not held to the cap's frames.
        SetTargetFPS(0);
        window.FitToMonitor();
        return window;
    }

    // The system copies the pixels (macOS has no window icons and ignores it).
    private static unsafe void SetIcon(ImageData icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>The user asked to close the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    public bool IsMinimized => IsWindowMinimized();

    /// <summary>Unfocused or minimised: the game is in the background.</summary>
    public bool IsInBackground => IsWindowMinimized() || !IsWindowFocused();

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Where a virtual screen of the given size sits in the window now.</summary>
    public Letterbox LetterboxFor(int virtualWidth, int virtualHeight) => Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), virtualWidth, virtualHeight);

    /// <summary>Borderless full screen on the current monitor, or back to the size and place it had before.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _restorePosition = GetWindowPosition();
            _restoreWidth = GetScreenWidth();
            _restoreHeight = GetScreenHeight();
            ToggleBorderlessWindowed();
            return;
        }

        ToggleBorderlessWindowed();
        if (_restoreWidth > 0 && _restoreHeight > 0)
        {
            SetWindowSize(_restoreWidth, _restoreHeight);
            SetWindowPosition((int)_restorePosition.X, (int)_restorePosition.Y);
        }
    }

    // A 960-pixel-high window does not fit every laptop screen: keep the shape and shrink to 90 % of the monitor.
    private void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw * 0.9f && h <= mh * 0.9f))
        {
            return;
        }

        float f = Math.Min(mw * 0.9f / w, mh * 0.9f / h);
        int nw = Math.Max(1, (int)(w * f)), nh = Math.Max(1, (int)(h * f));
        SetWindowSize(nw, nh);
        Vector2 mp = GetMonitorPosition(monitor);
        SetWindowPosition((int)mp.X + (mw - nw) / 2, (int)mp.Y + (mh - nh) / 2);
    }

    public void Dispose()
    {
        if (!_closed)
        {
            _closed = true;
            CloseWindow();
        }
    }
}
