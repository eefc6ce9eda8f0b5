namespace Skyhaul.Engine.Diagnostics;

/// <summary>The process's log: every line goes to each registered sink.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = s_sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Removes every sink (disposing those that can be); used between tests and at exit.</summary>
    public static void ClearSinks()
    {
        ILogSink[] old;
        lock (s_lock)
        {
            old = s_sinks;
            s_sinks = Array.Empty<ILogSink>();
        }

        foreach (ILogSink s in old)
        {
            (s as IDisposable)?.Dispose();
        }
    }

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks = s_sinks;
        foreach (ILogSink s in sinks)
        {
            s.Write(level, message);
        }
    }
}
