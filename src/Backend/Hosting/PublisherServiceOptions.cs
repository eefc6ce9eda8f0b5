using System.Net;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Hosting;

/// <summary>Settings of a <see cref="PublisherService"/>.</summary>
public sealed class PublisherServiceOptions
{
    /// <summary>Folder holding the event database and the editable configuration file; made if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Address to listen on: 127.0.0.1 (the default), "localhost", or another IP address such as 0.0.0.0. On any
    /// address but loopback the dashboard and the lists ask for <see cref="DashboardKey"/>.
    /// </summary>
    public string ListenAddress { get; init; } = "127.0.0.1";

    /// <summary>Key that the dashboard and the lists ask for when the service listens off loopback; null closes them there.</summary>
    public string? DashboardKey { get; init; }

    /// <summary>
    /// Key that attribution senders must present in the X-Api-Key header.
    /// Null or empty refuses every attribution event, as no sender can be checked.
    /// </summary>
    public string? AttributionApiKey { get; init; }

    /// <summary>
    /// Seconds added to the time the time service answers (negative goes back), so offline time can be tried out
    /// without waiting; at most <see cref="MaxTimeOffsetSeconds"/> either way.
    /// </summary>
    public long TimeOffsetSeconds { get; init; }

    /// <summary>
    /// The clock the service reads instead of the machine's, before <see cref="TimeOffsetSeconds"/> moves it: a
    /// headless game passes one that follows its frames, so its sessions last as long on the service as they were played.
    /// </summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>About a hundred years: any further and the answer would leave the calendar's range.</summary>
    public const long MaxTimeOffsetSeconds = 3_155_760_000;

    /// <summary>Where the events are kept; SQLite in the data folder unless set.</summary>
    public StoreKind Store { get; init; } = StoreKind.Sqlite;

    /// <summary>The PostgreSQL connection string when <see cref="Store"/> is Postgres; may hold a password.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>
    /// True (the default): an event is answered once it is appended to the intake journal in the data folder, and
    /// moved into the store in large batches beside the requests. False: answered once its batch is committed to the
    /// store, with no journal.
    /// </summary>
    public bool Journal { get; init; } = true;

    /// <summary>Connections held at once; null sizes it by the process's file limit. For tests.</summary>
    internal int? ConnectionBudget { get; init; }

    /// <summary>How long a connection may stay idle; null for the service's own time-out. For tests.</summary>
    internal TimeSpan? IdleTimeout { get; init; }

    /// <summary>Receives the service's log; null writes it to standard error.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    // Kept out of ToString so the key and the connection string never land in a log by accident.
    /// <inheritdoc/>
    public override string ToString() =>
        $"DataDirectory={DataDirectory}, Port={Port}, ListenAddress={ListenAddress}, TimeOffsetSeconds={TimeOffsetSeconds}, Store={Store}, Journal={Journal}, ConnectionString={SetOrNone(ConnectionString)}, "
        + $"AttributionApiKey={SetOrNone(AttributionApiKey)}, DashboardKey={SetOrNone(DashboardKey)}";

    /// <summary>The IP address of <see cref="ListenAddress"/>; null when it is not one.</summary>
    public IPAddress? ListenIPAddress() =>
        string.Equals(ListenAddress, "localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : IPAddress.TryParse(ListenAddress, out var address) ? address
        : null;

    private static string SetOrNone(string? secret) => string.IsNullOrEmpty(secret) ? "none" : "set";
}
