using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// A store of either kind, empty and of its own: a temporary folder for SQLite, a fresh schema in the test server's
/// database for PostgreSQL. Services started with <see cref="Options"/> share it.
/// </summary>
internal sealed class TestStore : IAsyncDisposable
{
    public const string PostgresVariable = "SKYHAUL_TEST_POSTGRES";

    private readonly string? _schema;

    private TestStore(StoreKind kind, string folder, string? schema, string? connectionString)
    {
        Kind = kind;
        Folder = folder;
        _schema = schema;
        ConnectionString = connectionString;
    }

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public StoreKind Kind { get; }

    public string Folder { get; }

    public string? ConnectionString { get; }

    public static async Task<TestStore> CreateAsync(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-store-").FullName;
        if (kind == StoreKind.Sqlite)
        {
            return new TestStore(kind, folder, null, null);
        }

        var server = PostgresConnectionString
            ?? throw new InvalidOperationException($"{PostgresVariable} is not set: the PostgreSQL tests need a server (.ci/run starts one)");
        var schema = "test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }

        var scoped = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
        return new TestStore(kind, folder, schema, scoped);
    }

    /// <summary>Options of a service on this store; each service gets its own data folder under this one.</summary>
    public PublisherServiceOptions Options(string? apiKey = null, string name = "service", bool journal = true) => new()
    {
        Journal = journal,
        DataDirectory = Path.Combine(Folder, Kind == StoreKind.Sqlite ? "shared" : name),
        AttributionApiKey = apiKey,
        Store = Kind,
        ConnectionString = ConnectionString,
    };

    /// <summary>Opens the store itself, as a service would.</summary>
    public async Task<IEventStore> OpenAsync()
    {
        var folder = WritableFolder.Prepare(Options().DataDirectory);
        using var loggers = ServiceLogging.Create(null);
        return await EventStores.OpenAsync(Options(), folder, loggers, CancellationToken.None);
    }

    /// <summary>Runs one statement on a connection of its own, beside any store or service open on it.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using DbConnection connection = Kind == StoreKind.Sqlite
            ? new SqliteConnection($"Data Source={Path.Combine(Options().DataDirectory, PublisherService.DatabaseFileName)};Pooling=False")
            : new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Reads every row of a query as texts (numbers in invariant form, NULL as null), in the order given.</summary>
    public async Task<List<string?[]>> ReadRowsAsync(string sql)
    {
        await using DbConnection connection = Kind == StoreKind.Sqlite
            ? new SqliteConnection($"Data Source={Path.Combine(Options().DataDirectory, PublisherService.DatabaseFileName)};Pooling=False")
            : new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string?[]>();
        while (await reader.ReadAsync())
        {
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? null : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))]);
        }

        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            await using var connection = new NpgsqlConnection(PostgresConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }

        Directory.Delete(Folder, recursive: true);
    }
}
