namespace Skyhaul.Engine.Recording;

/// <summary>
/// How a recorded session began: everything that is not a frame's input or an answer but shapes the run (seed,
/// flags, settings, the machine's facts and culture) and the files of the data folder it started from.
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The format this build writes and reads.</summary>
    public const int CurrentFormat = 2;

    public int Format { get; set; } = CurrentFormat;

    /// <summary>When the session began, UTC, for people; the replay never reads it.</summary>
    public DateTime StartedUtc { get; set; }

    public int Seed { get; set; }

    public bool IsEditor { get; set; }

    public bool IsDevelopmentBuild { get; set; }

    public string ProductName { get; set; } = "";

    public string Version { get; set; } = "";

    public double HttpTimeoutSeconds { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public string OperatingSystem { get; set; } = "";

    public string DeviceModel { get; set; } = "";

    public string DeviceName { get; set; } = "";

    public string Culture { get; set; } = "";

    public string UiCulture { get; set; } = "";

    /// <summary>The host's settings, by name, with secrets replaced (see the host).</summary>
    public Dictionary<string, string> Settings { get; set; } = new();

    /// <summary>The data folder's files at the start (the save, the device identifiers), by file name.</summary>
    public Dictionary<string, string> Files { get; set; } = new();
}
