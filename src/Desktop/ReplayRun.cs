/*
 * Plays a recorded session through the engine again and judges whether it came out the same. Run
 * loads the recording, fills a scratch data folder and hands over to Headless, which steps the
 * frames itself, or to Watch, which leaves the stepping to a window's host. Both end in Conclude,
 * which turns the replay's state into an exit code and a message. The one SessionReplay supplies
 * device, input and frame times, so it is loaded and its start files written before the engine
 * starts. The engine runtime is process-wide and is reset when a run ends.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Raylib;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine;
using Skyhaul.Game;

namespace Skyhaul.Desktop;

/// <summary>
/// Replays a recorded session: the recorded settings and seed, the save it began with (in a scratch folder: the
/// player's own is never read or written), and from the recording every frame's duration, input and outside
/// answer; no request leaves the machine. Exit codes: 0 the replay matched (or matched all that a cut-off recording
/// kept), 2 the file is not a readable recording or is damaged, 3 the replay differs from the recording.
/// </summary>
public static class ReplayRun
{
    public const int Differs = 3;

    /// <summary>The recording in <paramref name="path"/>, itself or the first one inside a report archive.</summary>
    public static byte[] ReadRecording(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // Zip archives begin with the letters PK. The pattern needs at least two bytes, so an
        // empty or one-byte file is returned as it is, and SessionReplay.Load judges it.
        if (bytes is not [(byte)'P', (byte)'K', ..])
        {
            return bytes;
        }

        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            // Name is the entry's file name without its folders, so a recording in a subfolder of
            // the archive is found too.
            ZipArchiveEntry entry = zip.Entries.FirstOrDefault(e => e.Name.EndsWith(SessionRecordings.Extension, StringComparison.Ordinal))
                ?? throw new RecordingDamagedException("the archive holds no recording");
            using Stream s = entry.Open();
            // The entry's stream ends with the archive, so the unpacked bytes are copied out
            // before both are disposed.
            var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        }
        catch (InvalidDataException e)
        {
            // InvalidDataException is not an IOException, so without this change of type it would
            // pass both handlers in Run instead of giving exit code 2.
            throw new RecordingDamagedException($"the archive cannot be read: {e.Message}");
        }
    }

    /// <summary>Runs the replay headless, or in a window with <paramref name="watch"/>.</summary>
    public static ReplayResult Run(string path, bool watch, string? screenshot, DesktopSettings desktop, Func<bool> stop)
    {
        SessionReplay replay;
        GameSettings settings;
        try
        {
            // Recording and settings are both read before the scratch folder exists, so these
            // early returns leave nothing to clean up.
            replay = SessionReplay.Load(ReadRecording(path));
            settings = RecordedSettings.ToGame(replay.Header.Settings);
        }
        catch (Exception e) when (e is RecordingDamagedException or JsonException)
        {
            return new ReplayResult(2, null, $"{path} cannot be replayed: {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReplayResult(2, null, $"{path} cannot be read: {e.Message}");
        }

        string scratch = Directory.CreateTempSubdirectory("skyhaul-replay-").FullName;
        try
        {
            replay.WriteStartFiles(scratch);
            replay.ApplyCulture();
            return watch ? Watch(replay, settings, scratch, screenshot, desktop, stop) : Headless(replay, settings, scratch, stop);
        }
        finally
        {
            // The engine's data directory is the scratch folder, so the engine is reset before the
            // folder goes. After Watch this is a second reset, so Reset has to bear being called
            // twice.
            EngineRuntime.Reset();
            DataFolder.TryDelete(scratch);
        }
    }

    /// <summary>
    /// Takes seed, version and build kind from the recording's header, so that code branching on
    /// them goes the recorded way. The timeout is held within 0.1 to 600 seconds: a recorded 0
    /// becomes 0.1, and 3600 becomes 600.
    /// </summary>
    private static EngineOptions OptionsFor(SessionReplay replay, string scratch, IAudioDevice? audio) => new()
    {
        DataDirectory = scratch,
        Seed = replay.Header.Seed,
        IsEditor = replay.Header.IsEditor,
        IsDevelopmentBuild = replay.Header.IsDevelopmentBuild,
        ProductName = replay.Header.ProductName,
        Version = replay.Header.Version,
        HttpTimeout = TimeSpan.FromSeconds(Math.Clamp(replay.Header.HttpTimeoutSeconds, 0.1, 600)),
        Device = replay.Device,
        // The recorded presses are the input: the bot of an --autoplay session is not run again.
        Input = replay,
        Replay = replay,
        Audio = audio,
    };

    private static ReplayResult Headless(SessionReplay replay, GameSettings settings, string scratch, Func<bool> stop)
    {
        EngineRuntime runtime = EngineRuntime.Start(OptionsFor(replay, scratch, null));
        SkyhaulGame.Install(settings);
        var figures = new FrameFigures();
        var clock = Stopwatch.StartNew();
        // The stop request is asked first, so that no frame is taken from the recording and then
        // left unplayed. The recorded duration is handed to the engine and this loop adds no wait
        // of its own, so wall time and game time differ.
        while (!stop() && replay.TryBeginFrame(runtime, out float seconds))
        {
            // The counter is compared across the frame, so the figures learn whether that frame
            // made or destroyed objects.
            long made = runtime.ObjectsMadeOrDestroyed;
            figures.FrameStarted();
            runtime.Frame(seconds);
            figures.FrameDone(seconds, runtime.ObjectsMadeOrDestroyed != made);
            replay.EndFrame(runtime);
        }

        clock.Stop();
        return Conclude(replay, runtime, clock.Elapsed.TotalSeconds, figures);
    }

    private static ReplayResult Watch(SessionReplay replay, GameSettings settings, string scratch, string? screenshot, DesktopSettings desktop, Func<bool> stop)
    {
        // The window comes before the engine because the engine's options need its audio device.
        WindowedHost window;
        try
        {
            window = new WindowedHost(new WindowOptions
            {
                Title = $"{settings.ProductName} (replay)",
                Width = desktop.WindowWidth,
                Height = desktop.WindowHeight,
                MaxFps = 0,
                VSync = false,
                ReleasePixelsAfterUpload = true,
            });
        }
        catch (InvalidOperationException e)
        {
            return new ReplayResult(1, null, $"{e.Message} Replay without --watch to run it headless.");
        }

        try
        {
            EngineRuntime runtime = EngineRuntime.Start(OptionsFor(replay, scratch, window.Audio));
            SkyhaulGame.Install(settings);
            var clock = Stopwatch.StartNew();
            bool saved = window.Run(runtime, null, screenshot, stop, watch: replay);
            clock.Stop();
            ReplayResult result = Conclude(replay, runtime, clock.Elapsed.TotalSeconds, window.Figures);
            // A false result from the window's run raises 0 to 1 but leaves 2 and 3 alone, so it
            // cannot hide a difference or damage.
            return saved ? result : result with { ExitCode = Math.Max(result.ExitCode, 1) };
        }
        finally
        {
            // The runtime was started with the window's audio device, so it is reset while the
            // window still exists.
            EngineRuntime.Reset();
            window.Dispose();
        }
    }

    private static ReplayResult Conclude(SessionReplay replay, EngineRuntime runtime, double wallSeconds, FrameFigures figures)
    {
        string line = Program.Finish(runtime, wallSeconds, figures, out _);
        string finalSave = System.Text.Encoding.UTF8.GetString(runtime.Prefs.Snapshot());
        string done = $"{replay.FramesReplayed} frames replayed, {replay.CheckpointsMatched} checkpoints matched";
        int matched = replay.CheckpointsMatched;
        // The order of these checks decides the exit code: a replay that both differs and meets
        // damage reports 3, not 2. The final saves are compared last, since only a recording with
        // an end holds one.
        if (replay.Divergence is { } difference)
        {
            return new ReplayResult(Differs, line, $"The replay differs from the recording at {difference}. The frames before it matched ({done}).", matched, replay.FramesReplayed);
        }

        if (replay.Damage is { } damage)
        {
            return new ReplayResult(2, line, $"The replay stopped: {damage}; {done} before it.", matched, replay.FramesReplayed);
        }

        if (replay.End is not { } end)
        {
            return new ReplayResult(0, line, $"The recording ends without the session's end (the game was killed or crashed, or the recording reached its bound{(replay.CutShort ? "; its last block was cut short" : "")}): {done}, all that it kept.", matched, replay.FramesReplayed);
        }

        if (end.FinalSave != finalSave)
        {
            return new ReplayResult(Differs, line, $"The replay ran every frame alike ({done}), but its final save differs from the one the session left.", matched, replay.FramesReplayed);
        }

        return new ReplayResult(0, line, $"The replay matches the recording: {done}, the same final save (the session ended with exit code {end.ExitCode}).", matched, replay.FramesReplayed);
    }
}
