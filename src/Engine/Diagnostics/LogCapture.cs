/*
 * Collects log lines in a list that doubles as its own lock, so threads may log while a test
 * reads.
 */
namespace Skyhaul.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = new();

    public IReadOnlyList<(LogLevel level, string message)> Lines
    {
        get
        {
            lock (_lines)
            {
                // The copy lets a caller enumerate the lines while other threads go on logging.
                return _lines.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Messages => Lines.Select(l => l.message).ToArray();

    /// <summary>
    /// Warnings are left out; each read filters a fresh snapshot.
    /// </summary>
    public IReadOnlyList<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
