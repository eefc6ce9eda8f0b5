using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Recording;

namespace Skyhaul.Engine.Hosting;

/// <summary>How an engine run is set up; the host fills it from its settings and command line.</summary>
public sealed class EngineOptions
{
    /// <summary>The virtual screen the game is laid out for; the desktop host letterboxes it into the window.</summary>
    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    /// <summary>Folder of the key-value store and the device identifiers; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public bool IsEditor { get; init; }

    public bool IsDevelopmentBuild { get; init; }

    public string ProductName { get; init; } = "Skyhaul";

    public string Version { get; init; } = BuildVersion.Current;

    /// <summary>Complete each request on the frame after it started, waiting for it if need be (headless runs).</summary>
    public bool DeterministicOperations { get; init; }

    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public IInputSource? Input { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// <summary>The machine facts the game reads (system, model, name); a replay brings the recorded machine's.</summary>
    public DeviceFacts Device { get; init; } = DeviceFacts.ThisMachine;

    /// <summary>Records the session as it runs (windowed runs); null records nothing.</summary>
    public SessionRecorder? Recorder { get; init; }

    /// <summary>Plays a recording back: durations, input and every outside answer come from it, nothing from the network or the clock.</summary>
    public SessionReplay? Replay { get; init; }

    /// <summary>
    /// Bundles a report of a problem for the player to send (the host's: the recording, the log, the save); returns
    /// where it went, or an empty text when there is none. Null: this host makes no reports.
    /// </summary>
    public Func<string>? ProblemReporter { get; init; }

    /// <summary>The clock the game reads as "now" in UTC.</summary>
    public Func<DateTime> UtcClock { get; init; } = static () => DateTime.UtcNow;
}
