namespace Skyhaul.Engine.Recording;

/// <summary>How a recorded session ended, written after it quit: a recording without it was cut off.</summary>
public sealed class RecordingEnd
{
    public int Frames { get; set; }

    public int ExitCode { get; set; }

    /// <summary>The save as the session left it.</summary>
    public string FinalSave { get; set; } = "";
}
