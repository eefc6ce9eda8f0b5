using System.Collections.Concurrent;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;

namespace Skyhaul.Engine.Hosting;

/// <summary>
/// One running engine: the object registry, scenes, time, physics, input, UI, audio, store and requests, and the
/// frame loop that drives them. The static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="PlayerPrefs"/>…)
/// read the current runtime. Only one runs per process; <see cref="Reset"/> ends it and puts every static back.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;
    private static readonly List<Action> s_resetHooks = new();

    private readonly IInputSource _input;
    private readonly List<Behaviour> _pressTargets = new();
    private readonly Dictionary<Type, bool> _handlesPresses = new();
    private bool _disposed;
    private bool _backgrounded;
    private bool _overlayHeld;

    private EngineRuntime(EngineOptions options)
    {
        Options = options;
        Time = new TimeState();
        Random = new RandomState(options.Seed);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld();
        Cameras = new CameraList();
        Sprites = new SlotList<SpriteRenderer>();
        Ui = new UiSystem();
        Renderer = new RenderCollector(this);
        Operations = new OperationTracker(options.Recorder, options.Replay) { Deterministic = options.DeterministicOperations };
        Http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        Http.DefaultRequestHeaders.UserAgent.ParseAdd($"{Sanitize(options.ProductName)}/{Sanitize(options.Version)}");
        Audio = options.Audio ?? new SilentAudioDevice();
        _input = options.Input ?? new ScriptedInput();
        Prefs = new KeyValueStore(options.DataDirectory);
        Device = new DeviceInfo(options.DataDirectory, Random);
    }

    /// <summary>The running engine; throws when none is running.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine is running; start one with EngineRuntime.Start.");

    public static EngineRuntime? CurrentOrNull => s_current;

    public EngineOptions Options { get; }

    internal TimeState Time { get; }

    internal RandomState Random { get; }

    internal ObjectRegistry Objects { get; }

    internal SceneSystem Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal PhysicsWorld Physics { get; }

    internal CameraList Cameras { get; }

    internal SlotList<SpriteRenderer> Sprites { get; }

    internal UiSystem Ui { get; }

    internal RenderCollector Renderer { get; }

    internal OperationTracker Operations { get; }

    internal HttpClient Http { get; }

    internal InputFrame InputFrame { get; } = new();

    internal ConcurrentQueue<Action> Posted { get; } = new();

    /// <summary>Answers of <see cref="Outside.Call"/> waiting for the main thread.</summary>
    internal ConcurrentQueue<Outside.Arrived> Arrivals { get; } = new();

    /// <summary>The figures the game adds to the state's checkpoints (<see cref="StateChecksum.AddFigure"/>).</summary>
    internal List<(string name, Func<long> read)> StateFigures { get; } = new();

    /// <summary>Requests sent so far: a request's number in its session, the same in a replay.</summary>
    internal int NextRequestSerial { get; set; }

    /// <summary>Calls made through <see cref="Outside.Call"/> so far.</summary>
    internal int NextCallSerial { get; set; }

    internal DeviceInfo Device { get; }

    public IAudioDevice Audio { get; }

    public KeyValueStore Prefs { get; }

    public IInputSource InputSource => _input;

    internal float MasterVolume { get; set; } = 1f;

    /// <summary>All sound silenced, whatever the volume; a windowed host carries it out and stores it.</summary>
    public bool Muted { get; set; }

    /// <summary>The game asks for full screen (true) or a window; a windowed host carries it out and stores it.</summary>
    public bool FullScreenWanted { get; set; }

    internal bool AudioPaused { get; set; }

    /// <summary>In the background, or held under a full-screen overlay (frames must go on for the overlay).</summary>
    public bool IsPaused => _backgrounded || _overlayHeld;

    /// <summary>Set by the host's <see cref="SetPaused"/> alone: the application is in the background.</summary>
    public bool IsBackgrounded => _backgrounded;

    internal bool IsSuspended { get; set; }

    /// <summary>Set by <see cref="Application.Quit()"/>; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The process exit code the game asked for with its quit; 0 unless it quit because of a failure.</summary>
    public int ExitCode { get; internal set; }

    /// <summary>
    /// Objects and components made, and objects destroyed, so far: a frame that raised it built or tore down part of
    /// a scene.
    /// </summary>
    public long ObjectsMadeOrDestroyed => Objects.MadeOrDestroyed;

    /// <summary>
    /// Scenes loaded so far: a frame that raised it built a scene at its end, whose components have their Start calls
    /// only at the beginning of the next frame.
    /// </summary>
    public long ScenesLoaded => Scenes.LoadsDone;

    /// <summary>A scene load or unload is queued and has not happened yet.</summary>
    public bool SceneChangePending => Scenes.HasPending;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Time.frameCount;

    /// <summary>
    /// Wall seconds, counted from the start of the frame just run, after which the earliest timed wait of a routine
    /// is over (infinity when none is running). A host that paces its frames can start one right then instead of
    /// up to a whole frame late.
    /// </summary>
    public double SecondsUntilTimedWaitOver => Routines.SecondsUntilTimedWaitOver(IsSuspended);

    /// <summary>
    /// Called by a reset so that process-wide statics outside the engine (the game's single instances, flags) start
    /// again too. Hooks are kept across resets.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_resetHooks)
        {
            if (!s_resetHooks.Contains(reset))
            {
                s_resetHooks.Add(reset);
            }
        }
    }

    /// <summary>Starts the engine for this process; a running one is ended first.</summary>
    public static EngineRuntime Start(EngineOptions options)
    {
        Reset();
        s_current = new EngineRuntime(options);
        return s_current;
    }

    /// <summary>Ends the running engine (without quit calls) and puts every registered static back to its start state.</summary>
    public static void Reset()
    {
        s_current?.Dispose();
        s_current = null;
        Action[] hooks;
        lock (s_resetHooks)
        {
            hooks = s_resetHooks.ToArray();
        }

        foreach (Action hook in hooks)
        {
            hook();
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> (unscaled): posted callbacks and finished requests, input,
    /// Start calls, fixed steps (FixedUpdate, physics, trigger stays), pointer presses, Update, routines, audio,
    /// end-of-frame destruction and scene loads, and the store's save.
    /// </summary>
    public void Frame(float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SessionRecorder? recorder = Options.Recorder;
        if (recorder is not null)
        {
            frameSeconds = recorder.BeginFrame(frameSeconds);
        }

        bool suspended = IsSuspended;
        int steps = Time.BeginFrame(frameSeconds, suspended);
        Operations.CompleteDue(Time.frameCount);
        DeliverArrivals();
        MainThread.RunPosted(Posted);

        InputFrame.Clear();
        // An overlay holding the game still needs its own presses.
        if (!_backgrounded)
        {
            _input.Poll(InputFrame);
            recorder?.Input(InputFrame);
        }

        Objects.RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            FixedStep();
        }

        DispatchPointerPresses(suspended);
        Objects.RunPendingStarts();
        UpdateBehaviours(suspended);
        Routines.ResumeDue(suspended);
        Audio.Update(Time.unscaledDeltaTime);

        Objects.ProcessDestroyQueue();
        Scenes.ProcessPending();
        Objects.Compact();
        Prefs.Flush();
        Time.frameCount++;
        recorder?.EndFrame();
    }

    // Answers of calls made off the main thread come in at one place in the frame, so a replay can hand them over
    // at the same place.
    private void DeliverArrivals()
    {
        if (Options.Replay is { } replay)
        {
            replay.DeliverArrivals(this);
            return;
        }

        int n = Arrivals.Count;
        for (int i = 0; i < n && Arrivals.TryDequeue(out Outside.Arrived a); i++)
        {
            Options.Recorder?.Arrival(a.Serial, a.Channel, a.Answer);
            try
            {
                a.Answered(a.Answer);
            }
            catch (Exception e)
            {
                Debug.LogError($"A main-thread callback failed: {e}");
            }
        }
    }

    private void FixedStep()
    {
        Time.inFixedStep = true;
        try
        {
            List<Behaviour?> active = Objects.ActiveBehaviours;
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = active[i];
                if (b is not null && b.isEnabledNow && b.startCalled)
                {
                    Guard(b, static x => x.FixedUpdate());
                }
            }

            Physics.Step(Time.fixedDeltaTime);
            Time.fixedTime += Time.fixedDeltaTime;
        }
        finally
        {
            Time.inFixedStep = false;
        }
    }

    private void UpdateBehaviours(bool suspended)
    {
        List<Behaviour?> active = Objects.ActiveBehaviours;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = active[i];
            if (b is not null && b.isEnabledNow && b.startCalled && (!suspended || b.runsWhileSuspended))
            {
                Guard(b, static x => x.Update());
            }
        }
    }

    /// <summary>Makes one engine call into a component; pass a static lambda so that the call allocates nothing.</summary>
    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            // One faulty component must not stop the frame for everything else.
            Debug.LogError($"{b}: {e}");
        }
    }

    private void DispatchPointerPresses(bool suspended)
    {
        foreach (Vector2 press in InputFrame.pointerPresses)
        {
            if (Ui.HandlePress(press, suspended) || suspended)
            {
                continue;
            }

            Camera? cam = Cameras.Main;
            if (cam is null)
            {
                continue;
            }

            Vector3 world = cam.ScreenToWorldPoint(new Vector3(press.X, press.Y, 0));
            Collider2D? hit = Physics.TopMostAt(new Vector2(world.X, world.Y));
            if (hit is null)
            {
                continue;
            }

            _pressTargets.Clear();
            hit.gameObject.GetComponents(_pressTargets);
            foreach (Behaviour b in _pressTargets)
            {
                if (b.isActiveAndEnabled)
                {
                    Guard(b, static x => x.OnPointerDown());
                }
            }

            _pressTargets.Clear();
        }
    }

    /// <summary>
    /// Whether a press at <paramref name="screenPoint"/> would do something: land on an interactable button, or on a
    /// collider of an object with a component that handles presses. For the pointer's look; changes nothing.
    /// </summary>
    public bool IsPressableAt(Vector2 screenPoint)
    {
        if (Ui.PressableAt(screenPoint, IsSuspended) is { } ui)
        {
            return ui;
        }

        if (IsSuspended || Cameras.Main is not { } cam)
        {
            return false;
        }

        Vector3 world = cam.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        if (Physics.TopMostAt(new Vector2(world.X, world.Y)) is not { } hit)
        {
            return false;
        }

        _pressTargets.Clear();
        hit.gameObject.GetComponents(_pressTargets);
        bool pressable = false;
        foreach (Behaviour b in _pressTargets)
        {
            pressable |= b.isActiveAndEnabled && HandlesPresses(b.GetType());
        }

        _pressTargets.Clear();
        return pressable;
    }

    // Whether a component type overrides the press handler; asked once per type.
    private bool HandlesPresses(Type type)
    {
        if (!_handlesPresses.TryGetValue(type, out bool handles))
        {
            System.Reflection.MethodInfo? m = type.GetMethod(nameof(Behaviour.OnPointerDown),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            handles = m is not null && m.DeclaringType != typeof(Behaviour);
            _handlesPresses[type] = handles;
        }

        return handles;
    }

    /// <summary>Collects what to draw now; the frame's buffers are reused, so read it before the next call.</summary>
    public RenderFrame CollectRenderFrame() => Renderer.Collect();

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (paused != _backgrounded)
        {
            Options.Recorder?.Pause(paused);
        }

        ChangePause(() => _backgrounded = paused);
    }

    /// <summary>Stores a setting the host itself changes (mute, full screen), so that a recording keeps it too.</summary>
    public void SetHostSetting(string key, int value)
    {
        Options.Recorder?.HostSetting(key, value);
        Prefs.SetInt(key, value);
    }

    /// <summary>The host mutes or unmutes (its key, its stored setting at start); a recording keeps it.</summary>
    public void SetHostMuted(bool muted)
    {
        Options.Recorder?.HostState(HostStateKind.Muted, muted);
        Muted = muted;
    }

    /// <summary>The host asks for full screen or a window (its key, its stored setting at start); a recording keeps it.</summary>
    public void SetHostFullScreen(bool fullScreen)
    {
        Options.Recorder?.HostState(HostStateKind.FullScreen, fullScreen);
        FullScreenWanted = fullScreen;
    }

    /// <summary>
    /// Holds the game under a full-screen overlay (true) or lets it go (false): the game is suspended, its sound
    /// paused, and the pause notification raised, as when the application loses the foreground. The hold and the
    /// background pause together raise each notification once.
    /// </summary>
    public void SetOverlayHeld(bool held)
    {
        if (_overlayHeld == held)
        {
            return;
        }

        IsSuspended = held;
        Audio.SetPaused(AudioPaused || held);
        ChangePause(() => _overlayHeld = held);
    }

    internal bool OverlayHeld => _overlayHeld;

    private void ChangePause(Action change)
    {
        bool was = IsPaused;
        change();
        if (was == IsPaused)
        {
            return;
        }

        bool now = IsPaused;
        BroadcastAll(b => b.OnApplicationPause(now));
        Prefs.Flush(force: true);
    }

    /// <summary>
    /// Raises OnApplicationQuit, then destroys every object (OnDisable, OnDestroy, kept objects included), gives
    /// requests in flight up to <paramref name="drain"/> to finish, and saves.
    /// </summary>
    public void Quit(TimeSpan drain)
    {
        Options.Recorder?.Quit();
        Options.Replay?.BeginQuit(this);
        BroadcastAll(static b => b.OnApplicationQuit());
        // What components save or send as they go down must not be lost at exit.
        Scenes.UnloadAll();
        Operations.Drain(drain);
        DeliverArrivals();
        MainThread.RunPosted(Posted);
        Prefs.Flush(force: true);
        Options.Recorder?.Close(this);
    }

    private void BroadcastAll(Action<Behaviour> call)
    {
        List<Behaviour?> active = Objects.ActiveBehaviours;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            if (active[i] is { isEnabledNow: true } b)
            {
                Guard(b, call);
            }
        }
    }

    /// <summary>Number of routines running now (for tests and diagnostics).</summary>
    public int RunningRoutines => Routines.Count;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            Prefs.Flush(force: true);
        }
        finally
        {
            _disposed = true;
            Http.Dispose();
            if (s_current == this)
            {
                s_current = null;
            }
        }
    }

    private static string Sanitize(string s)
    {
        string clean = new(s.Where(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_').ToArray());
        return clean.Length == 0 ? "app" : clean;
    }
}
