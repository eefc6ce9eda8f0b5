namespace Skyhaul.Desktop;

/// <summary>
/// How a replay went: the program's exit code, the exit line (null when it never ran), the checkpoints found equal, the frames replayed,
/// and what to tell.
/// </summary>
public sealed record ReplayResult(int ExitCode, string? ExitLine, string Message, int Checkpoints = 0, int Frames = 0);
