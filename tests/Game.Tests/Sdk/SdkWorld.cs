using System.Diagnostics;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Tests.Sdk;

/// <summary>
/// A headless engine with its log captured and the SDK's addresses pointed at a fake publisher server that serves
/// a good configuration and server time by default.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public const string ConfigPath = "/config";
    public const string TimePath = "/api/timezone/Etc/UTC";
    public const string EventsPath = "/kesp/sendEvent/vorn/events";
    public const long ServerTime = 1_700_000_000;
    private const int TestScene = 7;

    public const string GoodConfig = """
        {"monetization":{"mediation":{"name":"m","meta":{"name":"mm",
          "banner":{"android_id":"b-1","ios_id":"b-i"},"inter":{"android_id":"i-1","ios_id":"i-i"},"rv":{"android_id":"r-1","ios_id":"r-i"}}}},
         "ppe_events":[{"name":"DIVE_REACHED","prefix":"depth_","marks":[1,2]}],
         "show_inter_freq":3}
        """;

    public SdkWorld(bool deterministic = true, float frameSeconds = 1f / 60f, bool developmentBuild = false, bool tickingClock = false, TimeSpan? httpTimeout = null)
    {
        Server = new FakeServer();
        Server.Answer(ConfigPath, FakeServer.Reply.Json(GoodConfig));
        Server.Answer(TimePath, FakeServer.Reply.Json($$"""{"unixtime":{{ServerTime}},"timezone":"Etc/UTC"}"""));
        Server.Answer(EventsPath, FakeServer.Reply.Json(""));
        Server.Answer("/api/attribution/events", FakeServer.Reply.Json(""));
        Log.AddSink(Logs);
        Host = new HeadlessHost(
            new EngineOptions
            {
                Seed = 1,
                DeterministicOperations = deterministic,
                IsDevelopmentBuild = developmentBuild,
                ProductName = "P",
                Version = "V",
                UtcClock = tickingClock ? TickingClock() : static () => DateTime.UtcNow,
                HttpTimeout = httpTimeout ?? TimeSpan.FromSeconds(10),
            },
            frameSeconds);
        Settings.JsonConfUrl = Server.Url + ConfigPath;
        Settings.TimeServiceBaseUrl = Server.Url;
        Settings.EventServerBaseUrl = Server.Url;
        Settings.AttributionBaseUrl = "";
        Settings.AttributionApiKey = "";
        Settings.PublisherStartProblem = null;
        Settings.CrashReport = null;
        // Of the form the mediation stand-in accepts (86 letters, digits, hyphens and underscores).
        Settings.MediationSdkKey = new string('k', 43) + "-" + new string('7', 42);
        Settings.AdFillRate = 1;
        Settings.AdDisplayFailureRate = 0;
    }

    public FakeServer Server { get; }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    /// <summary>The settings the SDK reads; changed in place, as the program's settings would be.</summary>
    public static GameSettings Settings => SkyhaulGame.Settings;

    public IReadOnlyList<string> Errors => Logs.Errors;

    /// <summary>Names of the analytics events the server has received, in order of arrival.</summary>
    public IReadOnlyList<string> EventNames => Events.Select(e => e.Field("event")).ToArray();

    public IReadOnlyList<FakeServer.Received> Events => Server.RequestsTo(EventsPath);

    /// <summary>Loads a scene built by <paramref name="build"/> and runs the frame in which its objects wake.</summary>
    public void Load(Action<Scene> build)
    {
        SceneManager.Register(TestScene, "test", build);
        SceneManager.LoadScene(TestScene);
        Host.Step();
    }

    /// <summary>Loads the real boot scene.</summary>
    public void Boot()
    {
        SceneManager.Register(SkyhaulGame.BootScene, "Boot", BootScene.Build);
        SceneManager.LoadScene(SkyhaulGame.BootScene);
        Host.Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving requests real time to arrive.</summary>
    public bool RunUntil(Func<bool> condition, int maxMilliseconds = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < maxMilliseconds)
        {
            if (condition())
            {
                return true;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Runs game time forward by whole frames.</summary>
    public void RunSeconds(float seconds) => Host.Step((int)Math.Round(seconds / Host.FrameSeconds));

    /// <summary>A clock that moves on by a millisecond at every reading, so no two events share a time.</summary>
    public static Func<DateTime> TickingClock()
    {
        DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        return () => now = now.AddMilliseconds(1);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Log.RemoveSink(Logs);
            Server.Dispose();
        }
    }
}
