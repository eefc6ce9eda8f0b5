/*
 * Turns the configured store kind into an opened event store, so callers work with the interface
 * whichever database is behind it.
 */
using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Storage;

/// <summary>Opens the store that the options name.</summary>
internal static class EventStores
{
    /// <summary>
    /// SQLite uses only the data directory and PostgreSQL only the connection string, which must be
    /// set for that kind. As the method is async, an unknown kind faults the returned task instead
    /// of throwing at the call.
    /// </summary>
    public static async Task<IEventStore> OpenAsync(PublisherServiceOptions options, string dataDirectory, ILoggerFactory loggers, CancellationToken ct) =>
        options.Store switch
        {
            StoreKind.Sqlite => await SqliteEventStore.OpenAsync(
                Path.Combine(dataDirectory, PublisherService.DatabaseFileName), loggers.CreateLogger<SqliteEventStore>(), ct),
            StoreKind.Postgres => await PostgresEventStore.OpenAsync(options.ConnectionString!, ct, loggers.CreateLogger<PostgresEventStore>()),
            _ => throw new ArgumentOutOfRangeException(nameof(options), options.Store, "unknown store"),
        };
}
