using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Dashboard;
using Skyhaul.Backend.Hosting;
using Skyhaul.Backend.Storage;

// The SQLite writer alone, without HTTP: batches of events shaped like bench/ingest's (each with its own comment),
// readied as the intake does, then stored one batch per transaction into a new file with the dashboard's indexes.
// Prints the writer's cost per event, by the clock and by the writer thread's own CPU time (Linux), for each batch
// size in turn, so a change to the writer can be compared batch size by batch size, run after run.
// --players N spreads the events over N players, a session each, drawn at random (seeded) as many players' traffic is.
// Usage: dotnet run --project bench/SqliteWriterBench -c Release -- [--batches 15,64,256] [--events 300000] [--players 1] [--folder DIR]
var options = args.Chunk(2).Where(p => p.Length == 2).ToDictionary(p => p[0].TrimStart('-'), p => p[1]);
var sizes = (options.GetValueOrDefault("batches") ?? "15,64,256").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture));
var events = int.Parse(options.GetValueOrDefault("events") ?? "300000", CultureInfo.InvariantCulture);
var players = int.Parse(options.GetValueOrDefault("players") ?? "1", CultureInfo.InvariantCulture);
var folder = options.GetValueOrDefault("folder") ?? Path.Combine(Path.GetTempPath(), "skyhaul-writer-bench");

const string Query = "game_name=Skyhaul&game_version=1.0.0&event=BENCH_EVENT&event_num_value=-1&comment={0}"
    + "&created_at_utc=2026-12-24%2010:00:00.000&created_at_local=2026-12-24%2011:00:00.000&created_at=2026-12-24%2010:00:00.000"
    + "&user_uid={1}&session_uid={2}&os_info=Linux%206.1%20(x64)"
    + "&system_lang=English&idfa=device-0001&os_version=&device_model=Bench%20Box&device_name=bench&ab_test=";

Console.WriteLine($"{"batch",6} {"events",8} {"µs/event",9} {"CPU µs/event",13} {"file MB",8}");
foreach (var size in sizes)
{
    if (Directory.Exists(folder))
    {
        Directory.Delete(folder, recursive: true);
    }

    Directory.CreateDirectory(folder);
    var path = Path.Combine(folder, PublisherService.DatabaseFileName);
    await using var store = await SqliteEventStore.OpenAsync(path, NullLogger.Instance, CancellationToken.None);
    await DashboardQueries.For(store, StoreKind.Sqlite, null).EnsureIndexesAsync(CancellationToken.None);

    // Four senders' counters interleaved, as wrk's threads make them.
    var draw = new Random(7);
    var batches = Enumerable.Range(0, events / size).Select(b => Enumerable.Range(b * size, size).Select(n =>
    {
        var player = draw.Next(players);
        var raw = string.Format(CultureInfo.InvariantCulture, Query, $"{(n % 4) + 1}-{n / 4}", $"0f8fad5b-d9cb-469f-a165-{player:x12}", $"7c9e6679-7425-40de-944b-{player:x12}");
        return store.Ready(new NewAnalyticsEvent(DateTimeOffset.UtcNow, raw, AnalyticsQuery.TryParse(raw, out _)!.Values));
    }).ToList()).ToList();

    var cpu = ThreadCpu();
    var clock = Stopwatch.StartNew();
    foreach (var batch in batches)
    {
        await store.AddAsync(batch, [], CancellationToken.None);
    }

    var stored = batches.Count * size;
    var cpuText = cpu is null ? "-" : ((ThreadCpu()!.Value - cpu.Value) / 1e3 / stored).ToString("F2", CultureInfo.InvariantCulture);
    Console.WriteLine($"{size,6} {stored,8} {clock.Elapsed.TotalMicroseconds / stored,9:F2} {cpuText,13} {new FileInfo(path).Length / 1e6,8:F0}");
}

// Nanoseconds this thread has run, where Linux tells it; the writer's calls run on the caller's thread.
static long? ThreadCpu() =>
    File.Exists("/proc/thread-self/schedstat")
        ? long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture)
        : null;
