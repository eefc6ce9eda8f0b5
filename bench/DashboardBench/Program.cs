using System.Diagnostics;
using System.Globalization;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

// Fills a publisher data folder with ten million events over 90 days from 200,000 players (once; the folder is kept
// for later runs), starts the service over it and times every dashboard page and JSON endpoint, round-robin so
// noise hits all alike. --fill-only true fills and stops. --cold-rounds N (default: as many as --rounds; 0 skips it)
// first times the metrics' first view after a fresh start, see ColdViews.
// Usage: dotnet run --project bench/DashboardBench -c Release -- [--folder DIR] [--events N] [--players N] [--days N] [--rounds N]
//        [--connection NPGSQL-CONNECTION-STRING]   (PostgreSQL instead of SQLite; filled when its table is empty)
var options = args.Chunk(2).Where(p => p.Length == 2).ToDictionary(p => p[0].TrimStart('-'), p => p[1]);
int Option(string name, int fallback) => options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
var events = Option("events", 10_000_000);
var devices = Option("players", 200_000);
var days = Option("days", 90);
var folder = options.GetValueOrDefault("folder") ?? Path.Combine(Path.GetTempPath(), $"skyhaul-dashboard-bench-{events}");
var rounds = Option("rounds", 15);

var connection = options.GetValueOrDefault("connection");
var serviceOptions = new PublisherServiceOptions
{
    DataDirectory = folder,
    Store = connection is null ? StoreKind.Sqlite : StoreKind.Postgres,
    ConnectionString = connection,
};
var databasePath = Path.Combine(folder, PublisherService.DatabaseFileName);
var empty = connection is null ? !File.Exists(databasePath) : await PostgresIsEmptyAsync(serviceOptions);
if (empty)
{
    // The service makes the schema and its indexes; the events then go in directly, in one transaction or one COPY.
    await (await PublisherService.StartAsync(serviceOptions)).DisposeAsync();
    var fill = Stopwatch.StartNew();
    var filled = 0;
    var rows = Skyhaul.DashboardBench.EventFiller.Rows(events, devices, days, seed: 11).Select(r => { filled++; return r; });
    if (connection is null)
    {
        Skyhaul.DashboardBench.EventFiller.FillSqlite(databasePath, rows);
    }
    else
    {
        Skyhaul.DashboardBench.EventFiller.FillPostgres(connection, rows);
    }

    Console.WriteLine($"Filled {filled:N0} events (of {events:N0} asked for) from {devices:N0} players over {days} days in {fill.Elapsed.TotalSeconds:F1} s ({serviceOptions.Store})");
}
else
{
    Console.WriteLine($"Reusing the {serviceOptions.Store} events");
}

if (options.GetValueOrDefault("fill-only") == "true")
{
    return;
}

string[] metricsPaths =
[
    "/", "/?range=7d&abtest=B", "/api/dashboard/metrics", "/api/dashboard/metrics?range=7d", "/api/dashboard/metrics?abtest=B",
    "/api/dashboard/metrics?version=1.1.0&os=Windows%2011", "/api/dashboard/metrics?from=" + DateTime.UtcNow.AddDays(-90).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
];
var coldRounds = Option("cold-rounds", rounds);
if (coldRounds > 0)
{
    await Skyhaul.DashboardBench.ColdViews.RunAsync(serviceOptions, databasePath, metricsPaths, coldRounds);
}

var started = Stopwatch.StartNew();
await using var service = await PublisherService.StartAsync(serviceOptions);
Console.WriteLine($"The service started in {started.Elapsed.TotalSeconds:F1} s");
using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
string[] paths =
[
    .. metricsPaths,
    "/overview", "/adverts", "/progress", "/attribution", "/events", "/events?event=SHOW_RV_CALLED", "/events?before=500000", "/events/500000",
    "/api/dashboard/overview", "/api/dashboard/timeline", "/api/dashboard/events-by-name", "/api/dashboard/adverts",
    "/api/dashboard/progress", "/api/dashboard/attribution", "/api/dashboard/progress?range=7d", "/api/dashboard/attribution?range=24h",
    "/dashboard/charts/timeline.png", "/dashboard/charts/events-by-name.png", "/dashboard/charts/adverts.png",
    "/dashboard/charts/progress.png", "/dashboard/charts/attribution.png",
    "/overview?range=24h", "/api/dashboard/timeline?range=24h", "/adverts?range=7d", "/events?range=1h&event=SESSION_START",
    "/api/events?limit=1000", "/api/attribution/events?limit=1000",
];

// The device filter needs a device that exists.
var device = System.Text.Json.JsonDocument.Parse(await client.GetStringAsync("/api/events?limit=1")).RootElement[0].GetProperty("user_uid").GetString();
paths = [.. paths, "/events?device=" + Uri.EscapeDataString(device!)];

var times = paths.ToDictionary(p => p, _ => new List<double>());
for (var round = -2; round < rounds; round++)
{
    foreach (var path in paths)
    {
        var clock = Stopwatch.StartNew();
        using var response = await client.GetAsync(path);
        await response.Content.ReadAsByteArrayAsync();
        clock.Stop();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}");
        }

        if (round >= 0)
        {
            times[path].Add(clock.Elapsed.TotalMilliseconds);
        }
    }
}

Console.WriteLine($"{"endpoint",-48} {"min ms",8} {"median ms",10} {"max ms",8}");
foreach (var (path, list) in times)
{
    list.Sort();
    Console.WriteLine($"{path,-48} {list[0],8:F1} {list[list.Count / 2],10:F1} {list[^1],8:F1}");
}

static async Task<bool> PostgresIsEmptyAsync(PublisherServiceOptions options)
{
    // Starting the service once makes the tables, so the count below always has a table to read.
    await (await PublisherService.StartAsync(options)).DisposeAsync();
    await using var connection = new Npgsql.NpgsqlConnection(options.ConnectionString);
    await connection.OpenAsync();
    await using var command = new Npgsql.NpgsqlCommand("SELECT NOT EXISTS (SELECT 1 FROM analytics_events)", connection);
    return (bool)(await command.ExecuteScalarAsync())!;
}
