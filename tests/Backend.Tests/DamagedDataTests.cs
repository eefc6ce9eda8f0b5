using System.Text;
using Microsoft.Extensions.Logging;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>A damaged event database or an unusable data folder never leaves the start without a clear reason.</summary>
public sealed class DamagedDataTests
{
    public static TheoryData<string, byte[]> NotDatabases => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is not a database\n") },
        { "noise", Enumerable.Range(0, 8192).Select(i => (byte)((i * 7919) % 251)).ToArray() },
        { "a database's header over noise", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xA5, 4096)] },
    };

    [Theory]
    [MemberData(nameof(NotDatabases))]
    public async Task AFileThatIsNotADatabaseIsMovedAsideAndANewOneMade(string what, byte[] content)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            var path = Path.Combine(folder, PublisherService.DatabaseFileName);
            await File.WriteAllBytesAsync(path, content);
            var log = new CollectingLoggerProvider();

            await using (var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder, LoggerProvider = log }))
            {
                using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
                await EventQuery.SendAsync(client, "SESSION_START");
                Assert.Single((await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
            }

            var aside = Assert.Single(Directory.GetFiles(folder, PublisherService.DatabaseFileName + ".damaged-*"));
            Assert.Equal(content, await File.ReadAllBytesAsync(aside));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(path, line.Message, StringComparison.Ordinal);
            Assert.Contains(aside, line.Message, StringComparison.Ordinal);
            Assert.True(File.Exists(path), what);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ADataFolderThatCannotBeWrittenIsNamedInTheFailure()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // A file where a folder should be: as root, rights alone would not stop the writing.
            var folder = Path.Combine(blocker, "publisher");

            var failure = await Assert.ThrowsAsync<IOException>(() => PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder }));

            Assert.StartsWith($"The data folder {folder} cannot be written", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
