namespace Skyhaul.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public bool Help { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until closed (windowed) or the headless default.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    /// <summary>PNG file for the last frame drawn (windowed runs).</summary>
    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public bool Dev { get; init; }

    public bool Editor { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>A recording (or a report archive holding one) to replay instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Show the replay in a window.</summary>
    public bool Watch { get; init; }

    /// <summary>Bundle the last recording, the log and the save into an archive, and print its path.</summary>
    public bool Report { get; init; }

    /// <summary>Development builds only: the frame at which the program throws, to try the crash report.</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>Settings given as "--Section:Key=value", keyed "Section:Key" with the section as it is known.</summary>
    public IReadOnlyDictionary<string, string> SettingOverrides { get; init; } = new Dictionary<string, string>();
}
