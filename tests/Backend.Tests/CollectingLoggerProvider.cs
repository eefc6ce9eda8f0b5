/*
 * Captures log output in memory: the provider hands its one queue to each logger it creates, so
 * lines from different categories end up together in the order they were logged. A test passes the
 * provider to the service and reads the queue afterwards.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Skyhaul.Backend.Tests;

/// <summary>Keeps the service's log lines so a test can read them.</summary>
internal sealed class CollectingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since a service may log from several threads while a test reads.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Collector(Lines);

    public void Dispose()
    {
    }

    private sealed class Collector(ConcurrentQueue<(LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Only the level and the formatted text are kept; an exception shows up only if the
        /// formatter writes it into the text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
