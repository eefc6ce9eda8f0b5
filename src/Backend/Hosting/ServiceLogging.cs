using Microsoft.Extensions.Logging.Console;

namespace Skyhaul.Backend.Hosting;

/// <summary>The service's log: the host's own provider when it gives one, else one line per entry on standard error.</summary>
internal static class ServiceLogging
{
    public static ILoggerFactory Create(ILoggerProvider? provider) =>
        LoggerFactory.Create(logging =>
        {
            logging.SetMinimumLevel(LogLevel.Warning);
            if (provider is not null)
            {
                logging.AddProvider(provider);
                return;
            }

            // Standard output is left to the program's own lines.
            logging.AddSimpleConsole(console => console.SingleLine = true);
            logging.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        });
}
