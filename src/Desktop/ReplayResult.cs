namespace Skyhaul.Desktop;

/// <summary>How a replay went: the program's exit code, the exit line (null when it never ran) and what to tell.</summary>
public sealed record ReplayResult(int ExitCode, string? ExitLine, string Message);
