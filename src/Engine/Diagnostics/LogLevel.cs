/*
 * Grades each log line, so sinks can tag or filter it.
 */
namespace Skyhaul.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
