/*
 * Grades log lines by severity; TextLogSink tags unlisted values as INFO.
 */
namespace Skyhaul.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
