/*
 * Opens bare TCP connections that send nothing to a running PublisherService and checks that they
 * cannot shut out real requests. One test goes past a small connection budget, then expects real
 * events to be stored, the first socket to be closed and a single warning; the other gives one
 * silent socket a short idle time-out. Both learn of the close through ReadUntilClosedAsync. The
 * service is disposed inside the try block, so its files are released before the finally block
 * deletes the folder.
 */
using System.Net.Sockets;
using Skyhaul.Backend.Hosting;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>Idle sockets cannot take every place: the service closes them and keeps answering real requests.</summary>
public sealed class ConnectionFloodTests
{
    private const int Budget = 64;

    [Fact]
    public async Task A_flood_of_idle_sockets_makes_room_for_real_requests_by_closing_the_oldest()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        var log = new CollectingLoggerProvider();
        var sockets = new List<TcpClient>();
        try
        {
            await using var service = await PublisherService.StartAsync(new PublisherServiceOptions
            {
                DataDirectory = folder,
                ConnectionBudget = Budget,
                LoggerProvider = log,
            });
            var address = new Uri(service.BaseUrl);
            // Opens 3 * 64 = 192 sockets against a budget of 64, so making room once is not
            // enough.
            for (var i = 0; i < 3 * Budget; i++)
            {
                var socket = new TcpClient();
                await socket.ConnectAsync(address.Host, address.Port);
                sockets.Add(socket);
            }

            // Each request comes on a connection of its own, as after the flood every place was taken.
            for (var i = 0; i < 5; i++)
            {
                using var client = new HttpClient { BaseAddress = address };
                await EventQuery.SendAsync(client, "FLOOD_TRICKLE_" + i);
            }

            // The first socket opened is the oldest, so it must be among those closed.
            Assert.Equal(0, await ReadUntilClosedAsync(sockets[0]));
            using var reader = new HttpClient { BaseAddress = address };
            Assert.Equal(5, (await JsonAnswers.GetAsync(reader, PublisherRoutes.AnalyticsEvents)).GetArrayLength());
            // One summary line for the whole flood is expected: a warning per closed socket would
            // fail Assert.Single.
            var warning = Assert.Single(log.Lines, l => l.Message.Contains("that had sent nothing were closed", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, warning.Level);
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_socket_that_sends_nothing_is_closed_after_the_idle_time_out()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            await using var service = await PublisherService.StartAsync(new PublisherServiceOptions
            {
                DataDirectory = folder,
                IdleTimeout = TimeSpan.FromMilliseconds(200),
            });
            var address = new Uri(service.BaseUrl);
            using var silent = new TcpClient();
            await silent.ConnectAsync(address.Host, address.Port);

            Assert.Equal(0, await ReadUntilClosedAsync(silent));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // 0 once the server has closed the socket (or reset it); the test's own time-out fails it otherwise.
    private static async Task<int> ReadUntilClosedAsync(TcpClient socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            // A read of 0 bytes means the other side has ended the stream. The token's
            // cancellation is not an IOException, so it passes the catch and fails the test.
            return await socket.GetStream().ReadAsync(new byte[1], timeout.Token);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
