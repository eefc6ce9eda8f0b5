using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Skyhaul.Backend.Hosting;

namespace Skyhaul.DashboardBench;

/// <summary>
/// The metrics as the first view after a start sees them: per round and per view a service started afresh (its
/// start timed too) asked that one view once. "restart" keeps what the store kept of earlier views (a restart, or
/// a second instance); "never worked out" empties the store's kept metrics first, as a split never asked for before,
/// and asks at once, beside the start's warm-up; "after the warm-up" empties them too, starts once and asks each view
/// once the warm-up (which works out every split of one value) is done, and times the warm-up itself.
/// </summary>
internal static class ColdViews
{
    public static async Task RunAsync(PublisherServiceOptions options, string databasePath, IReadOnlyList<string> paths, int rounds)
    {
        var starts = new List<double>();
        var times = new Dictionary<(string Kind, string Path), List<double>>();
        var warmUps = new List<double>();
        foreach (var kind in new[] { "restart", "never worked out", "after the warm-up" })
        {
            foreach (var path in paths)
            {
                times[(kind, path)] = [];
            }
        }

        await RefillAsync(options, paths);
        for (var round = 0; round < rounds; round++)
        {
            foreach (var kind in new[] { "restart", "never worked out" })
            {
                foreach (var path in paths)
                {
                    if (kind != "restart")
                    {
                        await ForgetKeptAsync(options, databasePath);
                    }

                    var started = Stopwatch.StartNew();
                    await using var service = await PublisherService.StartAsync(options);
                    starts.Add(started.Elapsed.TotalMilliseconds);
                    times[(kind, path)].Add(await TimeAsync(service, path));
                }
            }

            // One start with nothing kept: once its warm-up is done, each view asked once (each its own split, but
            // the 90 days', which shares the first's).
            await ForgetKeptAsync(options, databasePath);
            var warming = Stopwatch.StartNew();
            await using (var service = await PublisherService.StartAsync(options))
            {
                await service.MetricsWarmedUp;
                warmUps.Add(warming.Elapsed.TotalMilliseconds);
                foreach (var path in paths)
                {
                    times[("after the warm-up", path)].Add(await TimeAsync(service, path));
                }
            }

            // The never-worked-out views left the store with only the last one's kept metrics: put them all back.
            await RefillAsync(options, paths);
        }

        starts.Sort();
        Console.WriteLine($"Cold views: the service's start {starts[0]:F0} ms min, {starts[starts.Count / 2]:F0} ms median, {starts[^1]:F0} ms max ({starts.Count} starts)");
        warmUps.Sort();
        Console.WriteLine($"The warm-up with nothing kept, from the start: {warmUps[0]:F0} ms min, {warmUps[warmUps.Count / 2]:F0} ms median");
        Console.WriteLine($"{"first view after a start",-70} {"min ms",8} {"median ms",10} {"max ms",8}");
        foreach (var ((kind, path), list) in times)
        {
            list.Sort();
            Console.WriteLine($"{$"{kind}: {path}",-70} {list[0],8:F1} {list[list.Count / 2],10:F1} {list[^1],8:F1}");
        }
    }

    private static async Task<double> TimeAsync(PublisherService service, string path)
    {
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        var clock = Stopwatch.StartNew();
        using var response = await client.GetAsync(path);
        await response.Content.ReadAsByteArrayAsync();
        clock.Stop();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}");
        }

        return clock.Elapsed.TotalMilliseconds;
    }

    private static async Task RefillAsync(PublisherServiceOptions options, IReadOnlyList<string> paths)
    {
        await using var service = await PublisherService.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        foreach (var path in paths)
        {
            (await client.GetAsync(path)).EnsureSuccessStatusCode();
        }
    }

    private static async Task ForgetKeptAsync(PublisherServiceOptions options, string databasePath)
    {
        const string Forget = "DELETE FROM metrics_days";
        if (options.ConnectionString is { } connectionString)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(Forget, connection);
            await command.ExecuteNonQueryAsync();
            return;
        }

        await using (var sqlite = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString()))
        {
            await sqlite.OpenAsync();
            await using var command = sqlite.CreateCommand();
            command.CommandText = Forget;
            await command.ExecuteNonQueryAsync();
        }
    }
}
