using System.Text.Json;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine;
using Skyhaul.Game.Tests.Sdk;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Desktop.Tests;

/// <summary>
/// Records the real game run as the window runs it (uneven frame times, requests answered whenever the loopback
/// server answers, the bot pressing through the input), with faults in the answers, then replays the recording
/// headless: it must reach the same checkpoints, the same exit line and the same final save.
/// </summary>
public sealed class SessionReplayTests : IDisposable
{
    private const string ConfigPath = "/config.json";
    private const string TimePath = "/api/timezone/Etc/UTC";
    private const string EventsPath = "/kesp/sendEvent/vorn/events";

    private const string Config = """
        {"monetization":{"mediation":{"name":"local","meta":{"name":"m","banner":{"android_id":"b1","ios_id":"b2"},
        "inter":{"android_id":"i1","ios_id":"i2"},"rv":{"android_id":"r1","ios_id":"r2"}}}},
        "ppe_events":[{"name":"DIVE","prefix":"depth_","marks":[1,2,3]}],"show_inter_freq":1}
        """;

    // Figures of the host's own clock and allocations: they differ from run to run by nature.
    private static readonly string[] s_hostFigures = ["wallSeconds", "steadyMsPerFrame", "allocatedBytesPerFrame", "gen0Collections",
        "gen1Collections", "gen2Collections", "steadyGen2Collections", "buildFrames", "buildAllocatedBytes"];

    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-replay-test-").FullName;
    private readonly FakeServer _server = new();
    private readonly ManualResetEventSlim _never = new(false);

    public void Dispose()
    {
        EngineRuntime.Reset();
        _never.Set();
        _server.Dispose();
        _never.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public enum Faults
    {
        /// <summary>The configuration answers an error: the game says why and quits with code 1.</summary>
        FailedConfiguration,

        /// <summary>The server time never answers (a time-out), adverts load slowly, attribution finds nobody.</summary>
        TimeOutAndSlowAdverts,
    }

    [Theory]
    [InlineData(Faults.FailedConfiguration)]
    [InlineData(Faults.TimeOutAndSlowAdverts)]
    public void A_recorded_run_replays_to_the_same_checkpoints_exit_line_and_save(Faults faults)
    {
        GameSettings settings = Settings(faults);
        (string path, string liveLine, int liveCode) = RecordRun(settings, framesInMenu: 5000, seed: 11);

        ReplayResult replay = ReplayRun.Run(path, watch: false, screenshot: null, new DesktopSettings(), static () => false);

        Assert.True(replay.ExitCode == 0, replay.Message);
        Assert.Contains("matches the recording", replay.Message);
        // About one a second of played time: a frame here lasts 26 ms on average.
        Assert.True(replay.Checkpoints >= replay.Frames / 60, $"only {replay.Checkpoints} checkpoints: {replay.Message}");
        Assert.Equal(GameFigures(liveLine), GameFigures(replay.ExitLine!));
        if (faults == Faults.FailedConfiguration)
        {
            Assert.Equal(1, liveCode);
        }
        else
        {
            // The bot played rounds through the recorded presses, and the adverts' answers came while it did.
            Assert.True(JsonDocument.Parse(liveLine).RootElement.TryGetProperty("rounds", out JsonElement rounds) && rounds.GetInt32() >= 1, liveLine);
        }
    }

    [Fact]
    public void A_changed_byte_or_a_cut_off_end_is_told_plainly_and_the_kept_frames_still_replay()
    {
        (string path, _, _) = RecordRun(Settings(Faults.TimeOutAndSlowAdverts), 1500, seed: 5);
        byte[] whole = File.ReadAllBytes(path);
        string edited = Path.Combine(_folder, "edited.skyrec");

        foreach (int at in new[] { 20, whole.Length / 2, whole.Length - 30 })
        {
            byte[] copy = (byte[])whole.Clone();
            copy[at] ^= 0x04;
            File.WriteAllBytes(edited, copy);
            ReplayResult r = ReplayRun.Run(edited, false, null, new DesktopSettings(), static () => false);
            Assert.True(r.ExitCode == 2, $"byte {at}: {r.Message}");
            Assert.Contains("damaged", r.Message);
        }

        // A kill leaves the last block cut short: everything before it replays, and says so.
        File.WriteAllBytes(edited, whole[..(whole.Length * 2 / 3)]);
        ReplayResult cut = ReplayRun.Run(edited, false, null, new DesktopSettings(), static () => false);
        Assert.True(cut.ExitCode == 0, cut.Message);
        Assert.Contains("without the session's end", cut.Message);
        Assert.True(cut.Checkpoints > 0, cut.Message);

        File.WriteAllText(edited, "not a recording");
        ReplayResult junk = ReplayRun.Run(edited, false, null, new DesktopSettings(), static () => false);
        Assert.Equal(2, junk.ExitCode);
        Assert.Contains("not a Skyhaul recording", junk.Message);
    }

    [Fact]
    public void A_report_bundles_the_last_recording_the_log_and_the_save_and_replays_as_it_is()
    {
        string data = Path.Combine(_folder, "player");
        Assert.Null(BugReport.Create(data, DateTime.UtcNow, out string? nothing));
        Assert.Contains("no recording, log or save", nothing);

        (string path, _, _) = RecordRun(Settings(Faults.FailedConfiguration), 0, seed: 3);
        Directory.CreateDirectory(SessionRecordings.Folder(data));
        File.Copy(path, Path.Combine(SessionRecordings.Folder(data), "session-20270101-000000-000.skyrec"));
        File.Copy(path, Path.Combine(SessionRecordings.Folder(data), "session-20260101-000000-000.skyrec"));
        File.WriteAllText(Path.Combine(data, LogFile.FileName), "INFO  a line\n");
        File.WriteAllText(Path.Combine(data, Engine.Storage.KeyValueStore.FileName), "{}");

        string archive = BugReport.Create(data, new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc), out _)!;

        Assert.Equal(Path.Combine(data, BugReport.FolderName, "skyhaul-report-20270102-030405.zip"), archive);
        using (var zip = System.IO.Compression.ZipFile.OpenRead(archive))
        {
            Assert.Equal(["README.txt", "prefs.json", "session-20270101-000000-000.skyrec", "skyhaul.log"], zip.Entries.Select(e => e.Name).Order(StringComparer.Ordinal));
        }

        ReplayResult replay = ReplayRun.Run(archive, false, null, new DesktopSettings(), static () => false);
        Assert.True(replay.ExitCode == 0, replay.Message);
        Assert.Contains("matches the recording", replay.Message);

        // Asked again within the same second, the report is written beside the first one, which stays as it was.
        long firstLength = new FileInfo(archive).Length;
        string second = BugReport.Create(data, new DateTime(2027, 1, 2, 3, 4, 5, 900, DateTimeKind.Utc), out string? problem)!;
        Assert.True(second is not null, problem);
        Assert.Equal(Path.Combine(data, BugReport.FolderName, "skyhaul-report-20270102-030405-2.zip"), second);
        Assert.Equal(firstLength, new FileInfo(archive).Length);
        using (var zip = System.IO.Compression.ZipFile.OpenRead(second))
        {
            Assert.Contains(zip.Entries, e => e.Name == "skyhaul.log");
        }
    }

    private GameSettings Settings(Faults faults)
    {
        (GameSettings settings, _) = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), [], new Dictionary<string, string>(), _ => { });
        settings.JsonConfUrl = _server.Url + ConfigPath;
        settings.TimeServiceBaseUrl = _server.Url;
        settings.EventServerBaseUrl = _server.Url;
        settings.AttributionBaseUrl = FakeServer.UnreachableUrl();
        settings.Autoplay = true;
        _server.Answer(EventsPath, FakeServer.Reply.Json("{}"));
        if (faults == Faults.FailedConfiguration)
        {
            _server.Answer(ConfigPath, FakeServer.Reply.Json("{\"error\":\"down\"}", 503));
            _server.Answer(TimePath, FakeServer.Reply.Json("{\"unixtime\":1800000000}"));
        }
        else
        {
            _server.Answer(ConfigPath, FakeServer.Reply.Json(Config));
            _server.Answer(TimePath, new FakeServer.Reply("{\"unixtime\":1800000000}", 200, _never));
            settings.HttpTimeoutSeconds = 0.3;
            settings.AdLoadLatencySeconds = 4;
        }

        return settings;
    }

    // Frames as a window runs them: uneven durations (with a stall now and then), requests completing when they do.
    // Answers come in wall time while frames here run much faster, so the run goes on until the game got past the
    // answers it waits for (it quit, or the menu was entered), then for the frames asked for.
    private (string path, string exitLine, int exitCode) RecordRun(GameSettings settings, int framesInMenu, int seed)
    {
        string data = Directory.CreateTempSubdirectory("skyhaul-live-").FullName;
        SessionRecorder recorder = SessionRecordings.Start(data, DateTime.UtcNow)!;
        var options = new CommandLineOptions { Seed = seed };
        EngineRuntime runtime = EngineRuntime.Start(Program.EngineOptionsFor(options, settings, data, new ScriptedInput(), null, headless: false, recorder));
        recorder.Begin(runtime, RecordedSettings.Of(settings));
        SkyhaulGame.Install(settings);
        var durations = new Random(seed);
        var figures = new FrameFigures();
        var limit = System.Diagnostics.Stopwatch.StartNew();
        int? menuAt = null;
        while (!runtime.QuitRequested && (menuAt is null || runtime.FrameCount < menuAt + framesInMenu))
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), $"the game got stuck at frame {runtime.FrameCount} in scene {SceneManager.activeBuildIndex}");
            float seconds = durations.Next(40) == 0 ? 0.3f : 0.004f + (float)durations.NextDouble() * 0.04f;
            runtime.Frame(seconds);
            if (menuAt is null && SceneManager.activeBuildIndex == SkyhaulGame.MenuScene)
            {
                menuAt = runtime.FrameCount;
            }
        }

        string line = Program.Finish(runtime, 0, figures, out int code);
        EngineRuntime.Reset();
        string path = Path.Combine(_folder, $"run-{seed}-{framesInMenu}.skyrec");
        File.Copy(recorder.Path, path);
        Directory.Delete(data, recursive: true);
        return (path, line, code);
    }

    private static Dictionary<string, string> GameFigures(string exitLine) =>
        JsonDocument.Parse(exitLine).RootElement.EnumerateObject()
            .Where(p => !s_hostFigures.Contains(p.Name))
            .ToDictionary(p => p.Name, p => p.Value.GetRawText());
}
