using System.Collections.Concurrent;
using Skyhaul.Engine;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class LocalPublisherTests
{
    private const string DashboardLine = "Publisher dashboard: ";

    [Fact]
    public async Task TheLogSaysWhereTheDashboardIsAndItAnswersThere()
    {
        var sink = new Lines();
        var folder = Directory.CreateTempSubdirectory("skyhaul-local-publisher-").FullName;
        Log.AddSink(sink);
        try
        {
            await using var service = await LocalPublisher.StartAsync(new GameSettings(), folder);
            Assert.NotNull(service);

            var line = Assert.Single(sink.Messages, m => m.StartsWith(DashboardLine, StringComparison.Ordinal));
            Assert.Matches(@"^Publisher dashboard: http://127\.0\.0\.1:\d+/$", line);
            using var client = new HttpClient();
            Assert.Contains("Sessions started", await client.GetStringAsync(line[DashboardLine.Length..]), StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Lines : ILogSink
    {
        public ConcurrentQueue<string> Messages { get; } = new();

        public void Write(LogLevel level, string message) => Messages.Enqueue(message);
    }
}
