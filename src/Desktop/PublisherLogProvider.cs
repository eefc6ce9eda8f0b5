/*
 * Forwards entries logged through Microsoft.Extensions.Logging to the engine's Log.Write. The
 * provider gives every category a new PublisherLogger and drops the category name; the logger
 * keeps no state, so scopes and disposal do nothing. Its Log method filters by level, maps the
 * level to the engine's and writes one message.
 */
using Microsoft.Extensions.Logging;
using EngineLogLevel = Skyhaul.Engine.Diagnostics.LogLevel;
using ServiceLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Skyhaul.Desktop;

/// <summary>Sends the embedded publisher service's log into the game's log (standard error and skyhaul.log).</summary>
public sealed class PublisherLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new PublisherLogger();

    public void Dispose()
    {
    }

    private sealed class PublisherLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(ServiceLogLevel logLevel) => logLevel >= ServiceLogLevel.Information;

        public void Log<TState>(ServiceLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            // Critical sorts above Error and so becomes Error too; Information is what reaches the
            // last arm.
            EngineLogLevel level = logLevel switch
            {
                >= ServiceLogLevel.Error => EngineLogLevel.Error,
                ServiceLogLevel.Warning => EngineLogLevel.Warning,
                _ => EngineLogLevel.Info,
            };
            // The logging extensions' default formatter leaves the exception out of its text, so
            // type and message are added here, without the stack trace.
            string cause = exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})";
            Skyhaul.Engine.Diagnostics.Log.Write(level, $"Publisher service: {formatter(state, exception)}{cause}");
        }
    }
}
