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
        await File.WriteAllTextAsync(Path.Combine(_dir, "publisher", "publisher.db"), "not a database");
        var capture = new LogCapture();
        var stdout = new StringWriter();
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
    public async Task A_service_that_cannot_start_leaves_its_reason_for_the_game()
    {
        await File.WriteAllTextAsync(Path.Combine(_dir, "publisher"), "a file where the folder goes");
        var settings = new GameSettings();

        PublisherService? service = await LocalPublisher.StartAsync(settings, _dir);

        Assert.Null(service);
        Assert.StartsWith($"The data folder {Path.Combine(_dir, "publisher")} cannot be written", settings.PublisherStartProblem, StringComparison.Ordinal);
    }
}
