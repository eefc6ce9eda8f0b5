using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Platform;
using Xunit;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>A headless engine at 50 frames a second with a log capture and the stand-in ad network set up for tests.</summary>
internal sealed class AdTestHost : IDisposable
{
    public const float FrameSeconds = 0.02f;

    /// <summary>A key of the right form; any such key starts the network.</summary>
    public static readonly string WellFormedKey = new string('k', 80) + "-_AZ09";

    public AdTestHost(int seed = 7, AdNetworkOptions? options = null, bool devBuild = false, bool editor = false)
    {
        Input = new ScriptedInput();
        Audio = new SilentAudioDevice();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, Input = Input, Audio = Audio, IsDevelopmentBuild = devBuild, IsEditor = editor }, FrameSeconds);
        Skyhaul.Engine.Diagnostics.Log.AddSink(Log);
        AdNetwork.Configure(options ?? Options());
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public SilentAudioDevice Audio { get; }

    public LogCapture Log { get; } = new();

    /// <summary>Instant answers: every load fills after 0.5 s, no display fails, 1 s interstitials, 2 s videos.</summary>
    public static AdNetworkOptions Options(bool headless = true) => new()
    {
        FillRate = 1,
        LoadLatencySeconds = 0.5,
        DisplayFailureRate = 0,
        InterstitialSeconds = 1,
        RewardedSeconds = 2,
        InitSeconds = 0.1,
        Headless = headless,
    };

    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    public void StartNetwork()
    {
        AdNetwork.SetSdkKey(WellFormedKey);
        AdNetwork.Initialize();
        Assert.True(Host.RunUntil(() => AdNetwork.IsInitialized, 200), "the ad network did not initialise");
    }

    public void Dispose()
    {
        Host.Dispose();
        Skyhaul.Engine.Diagnostics.Log.RemoveSink(Log);
    }
}
