/*
 * Checks the service from start to stop: the address it listens on, what a restart keeps, the
 * journal mode of its SQLite file, and starts that must fail. Tests that need a running service
 * take one from RunningService, which also removes its folder; those for failing starts call
 * PublisherService.StartAsync themselves.
 */
using Microsoft.Data.Sqlite;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class ServiceLifetimeTests
{
    [Fact]
    public async Task Listens_on_loopback_only_at_a_picked_port()
    {
        await using var running = await RunningService.StartAsync();

        var address = new Uri(running.Service.BaseUrl);

        Assert.Equal("127.0.0.1", address.Host);
        // Port 0 was asked for, so the address must show the port really bound.
        Assert.NotEqual(0, address.Port);
        Assert.Equal(running.Service.BaseUrl + PublisherRoutes.Config, running.Service.ConfigUrl);
    }

    [Fact]
    public async Task Stored_events_survive_a_restart()
    {
        await using var running = await RunningService.StartAsync(AttributionTests.Key);
        await EventQuery.SendAsync(running.Client, "SESSION_START");
        (await AttributionTests.PostAsync(running.Client, """{"name":"depth_1","deviceId":"d"}""", AttributionTests.Key)).EnsureSuccessStatusCode();

        await running.RestartAsync();
        await EventQuery.SendAsync(running.Client, "SESSION_END");

        var events = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents);
        // The latest event comes first; the one from before the restart follows it.
        Assert.Equal(["SESSION_END", "SESSION_START"], events.EnumerateArray().Select(e => e.GetProperty("event").GetString()));
        var attribution = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents);
        Assert.Equal("depth_1", Assert.Single(attribution.EnumerateArray()).GetProperty("name").GetString());
    }

    [Fact]
    public async Task The_database_is_in_WAL_mode()
    {
        await using var running = await RunningService.StartAsync();

        // WAL mode is kept in the database file, so a second connection sees it. Without pooling,
        // disposing closes the file before the folder is deleted.
        await using var connection = new SqliteConnection($"Data Source={running.Service.DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";

        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_taken_port_fails_the_start()
    {
        await using var running = await RunningService.StartAsync();
        // A folder of its own leaves the port as the only thing the two services could clash over.
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            var options = RunningService.Options(folder, port: new Uri(running.Service.BaseUrl).Port);

            await Assert.ThrowsAsync<IOException>(() => PublisherService.StartAsync(options));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The ports lie just outside the valid range of 0 to 65535. ThrowsAnyAsync also accepts types
    /// derived from ArgumentException, such as ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("  ", 0)]
    [InlineData("data", -1)]
    [InlineData("data", 65536)]
    public async Task Bad_options_are_refused(string folder, int port)
    {
        var options = new PublisherServiceOptions { DataDirectory = folder, Port = port };

        await Assert.ThrowsAnyAsync<ArgumentException>(() => PublisherService.StartAsync(options));
    }
}
