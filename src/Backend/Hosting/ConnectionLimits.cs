using System.Globalization;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Skyhaul.Backend.Hosting;

/// <summary>
/// How many connections the service holds at once, kept below the process's file limit: every connection is a file
/// descriptor, and a process that runs out of them cannot open its database, its journal or even a thread's handles
/// and dies. Beyond the limit a new connection is closed at once, and the service goes on answering the others.
/// </summary>
internal sealed record ConnectionLimits(int Connections, int UpgradedConnections, TimeSpan IdleTimeout)
{
    // Descriptors left for everything else: the database and its read connections, the journal, the log, the runtime.
    private const int ReservedFiles = 1024;

    // An idle connection is dropped after this long, whether it has sent nothing yet or waits between requests: long
    // enough for a client's next request on a kept-alive connection, short enough that idle sockets do not pile up.
    private static readonly TimeSpan s_idleTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The limits for this process's file limit, or for <paramref name="budget"/> connections when given.</summary>
    public static ConnectionLimits For(int? budget, TimeSpan? idleTimeout = null)
    {
        var connections = budget ?? Math.Max(64, (FileLimit() - ReservedFiles) * 9 / 10);
        // No endpoint upgrades a connection (to WebSockets, say); one that does takes its share out of the same budget.
        var upgraded = Math.Max(1, connections / 16);
        return new ConnectionLimits(connections - upgraded, upgraded, idleTimeout ?? s_idleTimeout);
    }

    /// <summary>Open connections beyond which the oldest silent ones are closed, before the hard limit refuses new ones.</summary>
    public int ShedAbove => Connections - Math.Max(1, Connections / 16);

    public void Apply(KestrelServerLimits limits)
    {
        limits.MaxConcurrentConnections = Connections;
        limits.MaxConcurrentUpgradedConnections = UpgradedConnections;
        limits.KeepAliveTimeout = IdleTimeout;
        limits.RequestHeadersTimeout = IdleTimeout;
    }

    // The soft limit on open files (the runtime raises it to the hard limit at start). Other systems have no such
    // small limit per process; a fixed number stands in.
    private static int FileLimit()
    {
        const int elsewhere = 16_384;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                // "Max open files            20000                20000                files"
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
                        ? (int)Math.Min(value, int.MaxValue)
                        : elsewhere;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux.
        }

        return elsewhere;
    }
}
