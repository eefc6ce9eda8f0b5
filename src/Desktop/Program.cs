using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyhaul.Arguments;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Raylib;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game;

namespace Skyhaul.Desktop;

/// <summary>
/// The desktop program: reads the command line and settings, starts the local publisher service when no addresses
/// are set, runs the game in a window or headless, and prints one JSON line of run figures at exit.
/// Exit codes: 0 done, 1 could not run (no display, a failure, the data folder in use), 2 bad command line or settings.
/// </summary>
internal static class Program
{
    private const int DefaultHeadlessFrames = 600;
    private const int WindowIconSize = 64;
    private static volatile bool s_interrupted;
    private static Task<ImageData>? s_icon;

    private static int Main(string[] args)
    {
        CommandLineOptions options;
        GameSettings settings;
        DesktopSettings desktop;
        var warnings = new List<string>();
        try
        {
            options = CommandLine.Parse(args, SettingsLoader.KnownKeys);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }

            if (options.Version)
            {
                Console.WriteLine($"Skyhaul {BuildVersion.Current}");
                return 0;
            }

            // The art and the sounds need nothing of the settings: they are made on other cores while the rest of
            // start-up goes on.
            _ = Task.Run(GameArt.Build);
            _ = Task.Run(GameSounds.Build);
            s_icon = Task.Run(static () => AppIcon.Draw(WindowIconSize));
            _ = Task.Run(HttpClientWarmUp.RunAsync);
            // The local service's first start opens SQLite for the first time, which loads the native library and
            // compiles the provider's code (over 100 ms of its start): done here, on another core, while the settings
            // are read.
            _ = Task.Run(static () =>
            {
                using var warm = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
                warm.Open();
                using var command = warm.CreateCommand();
                command.CommandText = "CREATE TABLE t (id INTEGER PRIMARY KEY AUTOINCREMENT, a TEXT); INSERT INTO t (a) VALUES ('x'); SELECT count(*) FROM t;";
                command.ExecuteScalar();
            });

            var environment = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .Select(e => new KeyValuePair<string, string?>((string)e.Key, e.Value as string));
            (settings, desktop) = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), environment, options.SettingOverrides, warnings.Add);
        }
        catch (CommandLineError e)
        {
            Console.Error.WriteLine($"skyhaul: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }

        if (options.Report)
        {
            return Report(options);
        }

        if (options.ReplayPath is not null)
        {
            return Replay(options, desktop);
        }

        settings.Headless |= options.Headless;
        settings.Autoplay |= options.Autoplay;
        if (!settings.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine($"skyhaul: {DisplayCheck.ExplainMissingDisplay(Environment.GetEnvironmentVariable)}");
            return 1;
        }

        // A headless run with no folder of its own plays in a fresh one: it never touches the player's saved game,
        // and every run with the same seed starts alike.
        string? scratch = null;
        string dataDir;
        DataFolderLock? folderLock;
        try
        {
            if (options.DataDirectory is null && settings.Headless)
            {
                scratch = Directory.CreateTempSubdirectory("skyhaul-headless-").FullName;
            }

            dataDir = Path.GetFullPath(options.DataDirectory ?? scratch ?? DataFolder.Default());
            Directory.CreateDirectory(dataDir);
            // Two copies on one folder would each overwrite the other's saves.
            folderLock = DataFolderLock.TryTake(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"skyhaul: the data folder cannot be used: {e.Message}");
            return options.DataDirectory is null ? 1 : 2;
        }

        if (folderLock is null)
        {
            Console.Error.WriteLine($"skyhaul: Skyhaul is already running with data folder {dataDir}");
            return 1;
        }

        // Standard output carries only the exit line; the log goes to standard error and the file.
        var console = new TextLogSink(Console.Error, ownsWriter: false, withTime: false);
        Log.AddSink(console);
        string? noLogFile = null;
        try
        {
            Log.AddSink(TextLogSink.ToFile(LogFile.Prepare(dataDir)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            noLogFile = e.Message;
        }

        // The first line of every run names the version, so a log sent with a problem says which build it came from.
        Log.Write(LogLevel.Info, $"Skyhaul {BuildVersion.Current} starting ({(settings.Headless ? "headless" : "windowed")}), data in {dataDir}");
        if (CodeWarmUp.CompiledAhead)
        {
            Log.Write(LogLevel.Info, "Code compiled ahead at publish (ReadyToRun): no warm-up compiling at start");
        }

        if (noLogFile is not null)
        {
            Log.Write(LogLevel.Warning, $"No log file: {noLogFile}");
        }

        // A crash of the last run is reported once by this one's analytics; a crash of this run is kept for the next.
        if (CrashReport.TakePending(dataDir) is { } lastCrash)
        {
            Log.Write(LogLevel.Warning, $"The last run crashed ({lastCrash.EventComment}); reporting it.");
            settings.CrashReport = lastCrash.EventComment;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception crash)
            {
                CrashReport.Record(crash, dataDir, EngineRuntime.CurrentOrNull?.Prefs);
            }
        };

        // The first Ctrl+C (or SIGTERM) ends the run cleanly: saved, exit line printed. A second one ends it at once.
        using PosixSignalRegistration onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using PosixSignalRegistration onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);

        try
        {
            foreach (string w in warnings)
            {
                Log.Write(LogLevel.Warning, w);
            }

            return Run(options, settings, desktop, dataDir);
        }
        // The filter runs before the run's own clean-up: the engine and its store are still there to be saved.
        catch (Exception e) when (RecordCrash(e, dataDir))
        {
            return 1;
        }
        finally
        {
            Log.ClearSinks();
            folderLock.Dispose();
            if (scratch is not null)
            {
                DataFolder.TryDelete(scratch);
            }
        }
    }

    private static int Report(CommandLineOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        string? archive = BugReport.Create(dataDir, DateTime.UtcNow, out string? problem);
        if (archive is null)
        {
            Console.Error.WriteLine($"skyhaul: no report: {problem}");
            return 1;
        }

        Console.Out.WriteLine(archive);
        return 0;
    }

    // A replay touches nothing of the player's: no data folder, no lock, no log file, no local service.
    private static int Replay(CommandLineOptions options, DesktopSettings desktop)
    {
        if (options.Watch && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine($"skyhaul: {DisplayCheck.ExplainMissingDisplay(Environment.GetEnvironmentVariable)}");
            return 1;
        }

        var console = new TextLogSink(Console.Error, ownsWriter: false, withTime: false);
        Log.AddSink(console);
        using PosixSignalRegistration onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using PosixSignalRegistration onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            Log.Write(LogLevel.Info, $"Replaying {options.ReplayPath}{(options.Watch ? " in a window" : "")}");
            ReplayResult result = ReplayRun.Run(options.ReplayPath!, options.Watch, options.ScreenshotPath, desktop, () => s_interrupted);
            Log.Write(result.ExitCode == 0 ? LogLevel.Info : LogLevel.Error, result.Message);
            if (result.ExitLine is not null)
            {
                Console.Out.WriteLine(result.ExitLine);
                Console.Out.Flush();
            }

            return result.ExitCode;
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"The replay stopped: {e}");
            return 1;
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static bool RecordCrash(Exception e, string dataDir)
    {
        CrashReport.Record(e, dataDir, EngineRuntime.CurrentOrNull?.Prefs);
        return true;
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = !s_interrupted;
        s_interrupted = true;
    }

    // Synchronous on purpose: the window and the engine must stay on the process's main thread.
    private static int Run(CommandLineOptions options, GameSettings settings, DesktopSettings desktop, string dataDir)
    {
        if (options.ScreenshotPath is not null && settings.Headless)
        {
            Log.Write(LogLevel.Warning, "--screenshot needs a window; no screenshot in a headless run.");
        }

        // The local service takes a good part of start-up: it starts while the window opens. The game is installed
        // only once the service has set its addresses.
        // A headless run plays faster than the clock on the wall; its service's clock follows the frames instead.
        FrameClock? frameClock = settings.Headless ? new FrameClock(TimeSpan.FromSeconds(1.0 / 60)) : null;
        Task<PublisherService?> publisher = LocalPublisher.IsWanted(settings)
            ? Task.Run(() => LocalPublisher.StartAsync(settings, dataDir, frameClock))
            : Task.FromResult<PublisherService?>(null);
        try
        {
            return settings.Headless ? RunHeadless(options, settings, desktop, dataDir, publisher, frameClock!) : RunWindowed(options, settings, desktop, dataDir, publisher);
        }
        finally
        {
            if (publisher.GetAwaiter().GetResult() is { } service)
            {
                service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    internal static EngineOptions EngineOptionsFor(CommandLineOptions o, GameSettings settings, string dataDir, IInputSource input, IAudioDevice? audio, bool headless, SessionRecorder? recorder = null) => new()
    {
        Recorder = recorder,
        // The pause menu's report: the session so far (written out first), the log and the save.
        ProblemReporter = headless ? null : () =>
        {
            recorder?.Flush();
            string? archive = BugReport.Create(dataDir, DateTime.UtcNow, out string? problem);
            if (archive is null)
            {
                Log.Write(LogLevel.Warning, $"No problem report: {problem}");
            }

            return archive ?? "";
        },
        DataDirectory = dataDir,
        Seed = o.Seed ?? Environment.TickCount,
        IsEditor = o.Editor,
        IsDevelopmentBuild = o.Dev,
        ProductName = settings.ProductName,
        Version = BuildVersion.Current,
        DeterministicOperations = headless,
        HttpTimeout = TimeSpan.FromSeconds(settings.HttpTimeoutSeconds),
        Input = SkyhaulGame.WrapInput(input, settings),
        Audio = audio,
    };

    private static int RunHeadless(CommandLineOptions o, GameSettings settings, DesktopSettings desktop, string dataDir, Task publisher, FrameClock frameClock)
    {
        publisher.Wait();
        var host = new HeadlessHost(EngineOptionsFor(o, settings, dataDir, new ScriptedInput(), null, headless: true), 1f / 60f);
        var clock = new Stopwatch();
        try
        {
            Install(settings, desktop);
            int frames = o.Frames ?? DefaultHeadlessFrames;
            var figures = new FrameFigures();
            clock.Start();
            while (host.Frames < frames && !host.Runtime.QuitRequested && !s_interrupted)
            {
                ForcedCrash.ThrowIfDue(o.CrashAtFrame, host.Frames);
                host.Step(figures);
                frameClock.Frames = host.Frames;
            }

            clock.Stop();
            Console.Out.WriteLine(Finish(host.Runtime, clock.Elapsed.TotalSeconds, figures, out int code));
            Console.Out.Flush();
            return code;
        }
        finally
        {
            EngineRuntime.Reset();
            host.Dispose();
        }
    }

    private static int RunWindowed(CommandLineOptions o, GameSettings settings, DesktopSettings desktop, string dataDir, Task publisher)
    {
        WindowedHost window;
        try
        {
            window = new WindowedHost(new WindowOptions
            {
                Title = settings.ProductName,
                Width = desktop.WindowWidth,
                Height = desktop.WindowHeight,
                MaxFps = desktop.MaxFps,
                VSync = desktop.VSync,
                // The art is painted once per process and this is its only window.
                ReleasePixelsAfterUpload = true,
                Icon = s_icon?.GetAwaiter().GetResult(),
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"skyhaul: {e.Message} Run with --headless to play without a window.");
            return 1;
        }

        // Every windowed session is recorded, so that a fault met in play can be replayed.
        SessionRecorder? recorder = desktop.Record ? SessionRecordings.Start(dataDir, DateTime.UtcNow) : null;
        try
        {
            // The engine needs nothing of the service (only the game does, at its install): it starts while the service
            // finishes its own start.
            EngineRuntime runtime = EngineRuntime.Start(EngineOptionsFor(o, settings, dataDir, window.Input, window.Audio, headless: false, recorder));
            publisher.Wait();
            // After the service set its addresses: they are part of what the session ran with.
            recorder?.Begin(runtime, RecordedSettings.Of(settings));
            Install(settings, desktop);
            var clock = Stopwatch.StartNew();
            bool saved = window.Run(runtime, o.Frames, o.ScreenshotPath, () => ForcedCrash.ThrowIfDue(o.CrashAtFrame, runtime.FrameCount) || s_interrupted);
            clock.Stop();
            Console.Out.WriteLine(Finish(runtime, clock.Elapsed.TotalSeconds, window.Figures, out int code));
            Console.Out.Flush();
            // A screenshot that was asked for and is missing must not pass for success.
            return saved ? code : 1;
        }
        finally
        {
            EngineRuntime.Reset();
            recorder?.Dispose();
            window.Dispose();
        }
    }

    private static void Install(GameSettings settings, DesktopSettings desktop)
    {
        SkyhaulGame.Install(settings);
        if (desktop.StressTest)
        {
            StressScene.Register();
            SceneManager.LoadScene(StressScene.BuildIndex);
        }
    }

    // Quit first (the game's quit calls, up to 1 s for requests in flight), then read the figures before the reset clears them.
    internal static string Finish(EngineRuntime runtime, double wallSeconds, FrameFigures figures, out int exitCode)
    {
        // Quitting destroys every object, scenes included, so the final scene is read first.
        int scene = SceneManager.activeBuildIndex;
        runtime.Quit(TimeSpan.FromSeconds(1));
        string line = ExitReport.Format(runtime.FrameCount, wallSeconds, scene, new Dictionary<string, long>(SkyhaulGame.RunStats), figures);
        Log.Write(LogLevel.Info, "Skyhaul exiting");
        exitCode = runtime.ExitCode;
        return line;
    }
}
