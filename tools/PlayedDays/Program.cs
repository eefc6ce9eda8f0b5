using System.Diagnostics;
using System.Globalization;
using Skyhaul.PlayedDays;

// Plays seeded headless games over simulated days and merges what their publisher services received into one data
// folder: every player has a data folder of their own (their user id, saved game and test group), and every run is
// the real game on its own clock moved back to a time of its day (--Skyhaul:TimeOffsetSeconds), so installs,
// returns, cohorts and retention come from the game's own events.
// Usage: dotnet run --project tools/PlayedDays -c Release -- --out DIR [--players 40] [--days 14] [--seed 1]
//        [--parallel 4] [--game PATH-TO-THE-BUILT-GAME]   (build it first: dotnet build src/Desktop -c Release)
//        [--update PATH-TO-A-LATER-BUILD]   (played from halfway on, as an update would be: e.g. one built with
//        -p:Version=1.1.0 -o DIR; the version is the build's)
var options = args.Chunk(2).Where(p => p.Length == 2).ToDictionary(p => p[0].TrimStart('-'), p => p[1]);
int Option(string name, int fallback) => options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
if (!options.TryGetValue("out", out var output))
{
    Console.Error.WriteLine("--out DIR is required: the publisher data folder to fill");
    return 2;
}

var game = options.GetValueOrDefault("game") ?? Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", "Skyhaul");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"No game at {game}: build it with `dotnet build src/Desktop -c Release` or pass --game");
    return 2;
}

var update = options.GetValueOrDefault("update");
if (update is not null && !File.Exists(update))
{
    Console.Error.WriteLine($"No game at {update}");
    return 2;
}

var schedule = new PlayerSchedule(Option("players", 40), Option("days", 14), Option("seed", 1));
var work = Directory.CreateTempSubdirectory("skyhaul-played-days-").FullName;
var clock = Stopwatch.StartNew();
try
{
    var today = DateTime.UtcNow.Date;
    var runs = 0;
    foreach (var day in Enumerable.Range(0, schedule.Days))
    {
        // The days end yesterday, so no event lies in the future.
        var date = today.AddDays(day - schedule.Days);
        var plays = schedule.PlaysOn(day).ToList();
        await Parallel.ForEachAsync(plays, new ParallelOptions { MaxDegreeOfParallelism = Option("parallel", 4) }, async (play, ct) =>
        {
            foreach (var session in play.Sessions)
            {
                await GameRun.PlayAsync(play.IsUpdated && update is not null ? update : game, Path.Combine(work, "player-" + play.Player), play, session, date, ct);
            }
        });
        runs += plays.Sum(p => p.Sessions.Count);
        Console.WriteLine($"{date:yyyy-MM-dd}: {plays.Count} players, {plays.Count(p => p.IsInstall)} of them new");
    }

    var merged = await DatabaseMerge.IntoAsync(output, Directory.GetDirectories(work));
    Console.WriteLine($"{runs} games, {merged:N0} events from {schedule.Players} players over {schedule.Days} days into {output} in {clock.Elapsed.TotalSeconds:F0} s");
    return 0;
}
finally
{
    Directory.Delete(work, recursive: true);
}

static string RepositoryRoot()
{
    var folder = new DirectoryInfo(AppContext.BaseDirectory);
    while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Skyhaul.slnx")))
    {
        folder = folder.Parent;
    }

    return folder?.FullName ?? Directory.GetCurrentDirectory();
}
