namespace Skyhaul.Engine.Diagnostics;

/// <summary>Receives log lines; sinks are called on whichever thread logs, so they must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
