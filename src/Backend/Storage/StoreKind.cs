namespace Skyhaul.Backend.Storage;

/// <summary>Where the service keeps its events.</summary>
public enum StoreKind
{
    /// <summary>A SQLite file in the data folder: the embedded default, no server needed.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database named by a connection string, shared by any number of service instances.</summary>
    Postgres,
}
