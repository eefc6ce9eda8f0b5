/*
 * Tests the publisher service that the game runs beside itself, on a loopback address and with its
 * data in a "publisher" folder. The first three tests start it in-process through LocalPublisher
 * and watch the log, the settings and the HTTP answers. The last two launch the built game as a
 * separate process and judge it by its exit code, output and stored files. Several tests damage
 * the data folder beforehand to show that the game carries on without a working service.
 */
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class LocalPublisherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhaul-local-publisher-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_services_own_log_goes_to_the_game_log_and_never_to_standard_output()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "publisher"));
        // Written before the start, so the service meets an unreadable database as it opens its
        // data.
        await File.WriteAllTextAsync(Path.Combine(_dir, "publisher", "publisher.db"), "not a database");
        var capture = new LogCapture();
        var stdout = new StringWriter();
        // Console.Out and the log's sinks belong to the whole process, so both are put back in the
        // finally block. The service is disposed when the try block ends, before that, so lines it
        // writes while stopping are captured too.
        TextWriter original = Console.Out;
        Log.AddSink(capture);
        Console.SetOut(stdout);
        try
        {
            await using var service = await LocalPublisher.StartAsync(new GameSettings(), _dir);
            Assert.NotNull(service);
        }
        finally
        {
            Console.SetOut(original);
            Log.RemoveSink(capture);
        }

        (LogLevel level, string message) = Assert.Single(capture.Lines, l => l.message.Contains("publisher.db could not be read", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("Publisher service: ", message, StringComparison.Ordinal);
        // Standard output has to stay free of log lines because the game prints its JSON exit line
        // there, which a test below parses as a whole.
        Assert.DoesNotContain("publisher.db", stdout.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_log_says_where_the_dashboard_is_and_it_answers_there()
    {
        const string dashboardLine = "Publisher dashboard: ";
        var capture = new LogCapture();
        Log.AddSink(capture);
        try
        {
            await using var service = await LocalPublisher.StartAsync(new GameSettings(), _dir);
            Assert.NotNull(service);

            string line = Assert.Single(capture.Messages, m => m.StartsWith(dashboardLine, StringComparison.Ordinal));
            // The port is matched as any number, and the request below uses the address cut from
            // this very line, so the log is proved right and not just well formed.
            Assert.Matches(@"^Publisher dashboard: http://127\.0\.0\.1:\d+/$", line);
            using var client = new HttpClient();
            Assert.Contains("Days are UTC days", await client.GetStringAsync(line[dashboardLine.Length..]), StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public async Task A_service_that_cannot_start_leaves_a_stand_in_that_serves_the_start_and_refuses_the_rest()
    {
        // A file in the folder's place makes creating the folder fail whatever rights the test
        // runs with, which a permission change would not do for an administrator.
        await File.WriteAllTextAsync(Path.Combine(_dir, "publisher"), "a file where the folder goes");
        var settings = new GameSettings();
        var capture = new LogCapture();
        Log.AddSink(capture);
        try
        {
            await using PublisherService? service = await LocalPublisher.StartAsync(settings, _dir);

            Assert.NotNull(service);
            // StartAsync reports the failure through the settings object it was given instead of
            // throwing, and the service it returns carries the same reason in DownReason.
            Assert.StartsWith($"The data folder {Path.Combine(_dir, "publisher")} cannot be written", settings.PublisherStartProblem, StringComparison.Ordinal);
            Assert.Equal(settings.PublisherStartProblem, service.DownReason);
            Assert.Contains(capture.Lines, l => l.level == LogLevel.Error && l.message.StartsWith("The publisher service is down", StringComparison.Ordinal));
            using var client = new HttpClient();
            using var config = await client.GetAsync(settings.JsonConfUrl);
            Assert.Equal(System.Net.HttpStatusCode.OK, config.StatusCode);
            Assert.Contains("show_inter_freq", await config.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Contains("unixtime", await client.GetStringAsync(settings.TimeServiceBaseUrl + PublisherRoutes.Time), StringComparison.Ordinal);
            // GetAsync is used because GetStringAsync would throw on the 503 before its status and
            // body could be checked.
            using var intake = await client.GetAsync(settings.EventServerBaseUrl + PublisherRoutes.AnalyticsIntake + "?event=SESSION_START");
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, intake.StatusCode);
            Assert.Contains("the publisher service is down", await intake.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public async Task A_game_whose_publisher_folder_is_broken_starts_plays_and_saves()
    {
        await File.WriteAllTextAsync(Path.Combine(_dir, "publisher"), "a file where the folder goes");
        // The game's executable is expected beside the test assembly, so it has to be built into
        // the same output folder.
        var program = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Skyhaul.exe" : "Skyhaul"))
        {
            // The fixed seed keeps the bot's choices repeatable. 3000 frames are 50 seconds of
            // play at 60 frames a second, time enough for the round required below.
            ArgumentList = { "--headless", "--autoplay", "--frames", "3000", "--seed", "7", "--data-dir", _dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = System.Diagnostics.Process.Start(program)!;
        // Reading of errors starts before standard output is awaited; otherwise a full error pipe
        // could stall the game while the test waits for its output.
        Task<string> errorsRead = run.StandardError.ReadToEndAsync();
        string exitLine = await run.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await run.WaitForExitAsync(timeout.Token);
        string errors = await errorsRead;

        Assert.True(run.ExitCode == 0, errors);
        // Parsing everything that was printed as one JSON document also shows that nothing else
        // went to standard output.
        using var figures = System.Text.Json.JsonDocument.Parse(exitLine);
        Assert.True(figures.RootElement.GetProperty("rounds").GetInt32() >= 1, exitLine);
        Assert.Contains("The publisher service is down", errors, StringComparison.Ordinal);
        // The save lies in the data folder itself, next to the file blocking "publisher", so it
        // has to be written even though the service is down.
        Assert.Contains("\"Energy\"", await File.ReadAllTextAsync(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_headless_games_service_stamps_its_events_at_the_pace_of_the_frames_not_of_the_wall()
    {
        // 3,600 frames are a minute of play; headless they take a few seconds of the machine's time.
        var program = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Skyhaul.exe" : "Skyhaul"))
        {
            ArgumentList = { "--headless", "--autoplay", "--frames", "3600", "--seed", "7", "--data-dir", _dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Started before the process, so it covers launch and shutdown as well; the elapsed time
        // widens the upper bound of the last check.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using (var run = System.Diagnostics.Process.Start(program)!)
        {
            Task<string> errorsRead = run.StandardError.ReadToEndAsync();
            await run.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await run.WaitForExitAsync(timeout.Token);
            Assert.True(run.ExitCode == 0, await errorsRead);
        }

        wall.Stop();
        // A new service opens the folder only after the game has exited, so the events it returns
        // are those the game's own service stored on disk.
        await using var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = Path.Combine(_dir, "publisher") });
        using var client = new HttpClient();
        using var events = System.Text.Json.JsonDocument.Parse(await client.GetStringAsync(service.BaseUrl + "/api/events?limit=1000"));
        // The stamps are the service's receipt times. Taking their smallest and largest value
        // below means that the order in which the events are listed does not matter.
        var stamps = events.RootElement.EnumerateArray().Select(e => DateTimeOffset.Parse(e.GetProperty("receivedAt").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var names = events.RootElement.EnumerateArray().Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Contains("SESSION_START", names);
        Assert.Contains("SESSION_END", names);
        // With stamps from the wall clock, a run that took 10 seconds would span about 10 and miss
        // the lower bound of 55; stamped by frames, 3600 of them span about 60.
        var span = (stamps.Max() - stamps.Min()).TotalSeconds;
        // The session's end is sent as the last frame quits, so its events span about the minute played.
        Assert.InRange(span, 55, 60 + wall.Elapsed.TotalSeconds);
    }
}
