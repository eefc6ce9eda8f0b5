using System.Diagnostics;
using Raylib_cs;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// The frame loop in a window: measures each frame's wall duration and hands it to the engine (which clamps it and
/// runs its fixed steps), feeds input, pause and mute, and draws the result. Owns every native resource it makes.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    /// <summary>Stored key of the mute toggle (1 muted, 0 not).</summary>
    public const string MutedKey = "Muted";

    /// <summary>Stored key of the full-screen setting: 1 when the game last ran full screen.</summary>
    public const string FullScreenKey = "FullScreen";

    private readonly DesktopWindow _window;
    private readonly RaylibAudioDevice _audio;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly PointerCursor _cursor = new();
    private readonly FiguresOverlay _overlay = new();
    private readonly FramePacer _pacer;
    private readonly bool _releasePixels;
    private bool _disposed;

    /// <summary>Opens the window and the sound device; throws when no window can be made.</summary>
    public WindowedHost(WindowOptions options)
    {
        // The sound device and the font's glyphs need no window: they get ready beside it (a machine without sound
        // spends a while finding out), their messages already going to our log.
        NativeLog.Install();
        SetTraceLogLevel(TraceLogLevel.Warning);
        Task<RaylibAudioDevice> audio = Task.Run(() => new RaylibAudioDevice());
        Task<FontSet.Prepared> font = FontSet.Prepare();
        _pacer = new FramePacer(options.MaxFps);
        _releasePixels = options.ReleasePixelsAfterUpload;
        try
        {
            _window = DesktopWindow.Open(options);
        }
        catch
        {
            audio.GetAwaiter().GetResult().Dispose();
            throw;
        }

        try
        {
            _audio = audio.GetAwaiter().GetResult();
            _renderer = new RaylibRenderer(font);
            Log.Write(LogLevel.Info, $"Window open, font: {_renderer.FontDescription}");
        }
        catch
        {
            _window.Dispose();
            throw;
        }
    }

    /// <summary>The input the engine should read (pass it through any wrapper first).</summary>
    public IInputSource Input => _input;

    public IAudioDevice Audio => _audio;

    /// <summary>The loop's frame time, allocations and collections; F3 shows them over the game.</summary>
    public FrameFigures Figures { get; } = new();

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="maxFrames"/> frames have run.
    /// With <paramref name="screenshotPath"/>, the last frame is saved there as a PNG before returning.
    /// <paramref name="stop"/> ends the loop from outside (an interrupt signal). With <paramref name="watch"/>, the
    /// window shows a replay: frame durations, pauses and input come from the recording, each frame is shown for its
    /// recorded time, and the window's own focus and keys change nothing in the game. False when a screenshot was
    /// asked for and could not be written.
    /// </summary>
    public bool Run(EngineRuntime runtime, int? maxFrames = null, string? screenshotPath = null, Func<bool>? stop = null, SessionReplay? watch = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool watching = watch is not null;
        _audio.Muted = runtime.Prefs.GetInt(MutedKey, 0) == 1;
        if (!watching)
        {
            // A replay brings these from its recording.
            runtime.SetHostMuted(_audio.Muted);
            runtime.SetHostFullScreen(runtime.Prefs.GetInt(FullScreenKey, 0) == 1);
        }

        bool background = false;
        int shownScene = int.MinValue;
        int unshown = 0;
        bool pixelsToRelease = _releasePixels;
        bool startUpGarbageReturned = false;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_window.CloseRequested && !runtime.QuitRequested && stop?.Invoke() != true && (maxFrames is null || runtime.FrameCount < maxFrames))
        {
            double now = clock.Elapsed.TotalSeconds;
            float frameSeconds = (float)(now - last);
            last = now;
            if (watch is not null && !watch.TryBeginFrame(runtime, out frameSeconds))
            {
                break;
            }

            long made = runtime.ObjectsMadeOrDestroyed;
            long loaded = runtime.ScenesLoaded;
            Figures.FrameStarted();

            HandleKeys(runtime, watching);
            bool nowBackground = _window.IsInBackground;
            if (watch is null && nowBackground != background)
            {
                background = nowBackground;
                _input.Active = !background;
                runtime.SetPaused(background);
                Log.Write(LogLevel.Info, background ? "Window in the background: game paused" : "Window in front: game resumed");
            }

            Letterbox box = LetterboxOf(runtime);
            _input.Letterbox = box;
            runtime.Frame(frameSeconds);
            watch?.EndFrame(runtime);
            _cursor.Update(runtime, box, !background);
            Figures.LogicDone();

            bool visible = !_window.IsMinimized && !box.IsEmpty;
            if (visible && unshown < MaxUnshownFrames && IsNotWorthShowing(runtime, loaded))
            {
                SkipPicture(ref unshown, frameSeconds, runtime, made);
                continue;
            }

            RenderFrame? picture = null;
            if (visible)
            {
                if (!startUpGarbageReturned)
                {
                    startUpGarbageReturned = true;
                    ReturnStartUpGarbage();
                }

                picture = runtime.CollectRenderFrame();
                if (unshown < MaxUnshownFrames && _renderer.UploadNewTextures(picture))
                {
                    // The next frame follows at once and is drawn with what happened during the upload (an answer
                    // from the network, say) already handled, instead of this one's older state.
                    SkipPicture(ref unshown, frameSeconds, runtime, made);
                    continue;
                }
            }

            unshown = 0;
            BeginDrawing();
            if (picture is not null)
            {
                _renderer.Draw(picture, box);
                _overlay.Draw(Figures, _renderer.Font);
            }

            EndDrawing();
            Figures.FrameDone(frameSeconds, runtime.ObjectsMadeOrDestroyed != made);
            if (visible && SceneManager.activeBuildIndex != shownScene)
            {
                bool first = shownScene == int.MinValue;
                shownScene = SceneManager.activeBuildIndex;
                LogFirstFrame(shownScene);
                if (first)
                {
                    // What other scenes draw (panels, more text) is compiled while the boot screen waits.
                    _ = Task.Run(static () => CodeWarmUp.Prepare(typeof(WindowedHost).Assembly));
                }
            }
            else if (pixelsToRelease && shownScene != int.MinValue && IsIdleFor(runtime, IdleCollectionSeconds))
            {
                pixelsToRelease = false;
                _renderer.ReleaseUploadedPixels();
                ReturnStartUpGarbage();
            }

            if (watch is not null)
            {
                // A replay is shown at the pace it was played.
                double left = frameSeconds - (clock.Elapsed.TotalSeconds - now);
                if (left > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }
            }
            else if (!visible)
            {
                // No vsync holds a hidden window back; don't spin a core for frames nobody sees.
                Thread.Sleep(15);
            }
            else
            {
                _pacer.Wait(clock.Elapsed.TotalSeconds, now, runtime.SecondsUntilTimedWaitOver);
            }
        }

        return screenshotPath is null || SaveScreenshot(runtime, screenshotPath);
    }

    // Its picture is skipped, not its events, or a press would be seen on two frames.
    private void SkipPicture(ref int unshown, float frameSeconds, EngineRuntime runtime, long madeBefore)
    {
        unshown++;
        PollInputEvents();
        Figures.FrameDone(frameSeconds, runtime.ObjectsMadeOrDestroyed != madeBefore);
    }

    /// <summary>Frames in a row that may go without a picture, so that a game loading a scene every frame is still seen.</summary>
    private const int MaxUnshownFrames = 3;

    // A scene built at the end of this frame has had no Start calls yet (they open the next frame, which follows at
    // once), and a frame before a queued scene change only repeats the outgoing scene's picture. Drawing either
    // costs a draw and a swap, a whole refresh under vsync, before the picture that counts.
    private static bool IsNotWorthShowing(EngineRuntime runtime, long scenesLoadedBefore) =>
        runtime.ScenesLoaded != scenesLoadedBefore || runtime.SceneChangePending;

    // Painting the art and starting up leave megabytes of garbage behind, and the young generation would keep that
    // memory committed for the whole run. One collection just before the first picture (5–7 ms) hands it back to the
    // system before the driver gets its copies of the textures, so the two never stack up: about 12 MB off the
    // process's peak.
    private static void ReturnStartUpGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>How long the game must have nothing to do for a collection of a few milliseconds to go unnoticed.</summary>
    private const double IdleCollectionSeconds = 0.05;

    // Only a timed wait says for sure that nothing is due before it: an answer from the network may come any time.
    private static bool IsIdleFor(EngineRuntime runtime, double seconds)
    {
        double due = runtime.SecondsUntilTimedWaitOver;
        return due > seconds && !double.IsPositiveInfinity(due);
    }

    // Start-up time as a player sees it: from the process's start to each scene's first picture.
    private static void LogFirstFrame(int scene)
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Write(LogLevel.Info, $"First frame of scene {scene} drawn {sinceStart:0.000} s after the process started");
    }

    // Watching a replay, the keys change nothing in the game: it does what the recording says.
    private void HandleKeys(EngineRuntime runtime, bool watching)
    {
        // The key queue sees taps shorter than a frame, which the pressed state can miss.
        int key;
        while ((key = GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
            if (k == KeyboardKey.F3)
            {
                _overlay.Visible = !_overlay.Visible;
            }
            else if (watching)
            {
                continue;
            }
            else if (k == KeyboardKey.Escape)
            {
                _input.PressBack();
            }
            else if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                runtime.SetHostFullScreen(!_window.IsFullscreen);
            }
            else if (k == KeyboardKey.M && !alt)
            {
                runtime.SetHostMuted(!runtime.Muted);
            }
        }

        ApplySettings(runtime, watching);
    }

    // The game's settings (its pause menu, or the keys above) are carried out here, the only place that may.
    private void ApplySettings(EngineRuntime runtime, bool watching)
    {
        if (runtime.FullScreenWanted != _window.IsFullscreen)
        {
            _window.ToggleFullscreen();
            if (!watching)
            {
                runtime.SetHostSetting(FullScreenKey, _window.IsFullscreen ? 1 : 0);
            }
        }

        if (runtime.Muted != _audio.Muted)
        {
            _audio.Muted = runtime.Muted;
            if (!watching)
            {
                runtime.SetHostSetting(MutedKey, _audio.Muted ? 1 : 0);
            }

            Log.Write(LogLevel.Info, _audio.Muted ? "Sound muted" : "Sound on");
        }
    }

    /// <summary>Draws the current frame once more and writes it to <paramref name="path"/> as a PNG.</summary>
    public bool SaveScreenshot(EngineRuntime runtime, string path)
    {
        Letterbox box = LetterboxOf(runtime);
        if (_window.IsMinimized || box.IsEmpty)
        {
            Log.Write(LogLevel.Warning, $"No screenshot written to {path}: the window shows nothing.");
            return false;
        }

        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Error, $"Screenshot could not be written to {full}: {e.Message}");
            return false;
        }

        BeginDrawing();
        _renderer.Draw(runtime.CollectRenderFrame(), box);
        _overlay.Draw(Figures, _renderer.Font);
        // Read the picture before the buffers swap, while it is certainly there.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image shot = LoadImageFromScreen();
        bool ok = ExportImage(shot, full);
        UnloadImage(shot);
        EndDrawing();
        if (ok)
        {
            Log.Write(LogLevel.Info, $"Screenshot written to {full}");
        }
        else
        {
            Log.Write(LogLevel.Error, $"Screenshot could not be written to {full}");
        }

        return ok;
    }

    // The engine's screen size is the virtual screen, so pointer mapping and drawing cannot disagree with it.
    private Letterbox LetterboxOf(EngineRuntime runtime) => _window.LetterboxFor(runtime.Options.ScreenWidth, runtime.Options.ScreenHeight);

    /// <summary>Unloads textures, font and sounds, closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}
