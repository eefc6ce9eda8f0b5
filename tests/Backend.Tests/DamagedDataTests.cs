/*
 * Checks how PublisherService starts when its SQLite file is damaged, the disk is full or the data
 * folder cannot be written. For damage, a test writes or overwrites the database file while no
 * service runs, starts the service, and then looks for an untouched copy under a ".damaged-" name,
 * one warning and a working new database. The damaged-page tests first run FillAsync, then
 * DamageRootAsync, which finds its page through RootPageAsync. For an unusable disk or folder, the
 * start itself must throw an IOException whose message names the folder.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>A damaged event database or an unusable data folder never leaves the start without a clear reason.</summary>
public sealed class DamagedDataTests
{
    /// <summary>
    /// The cases fail at different depths: the first two lack SQLite's header, while the third has
    /// the right 16 bytes followed by 4096 bytes that form no valid page. The noise comes from a
    /// formula, so each run gets the same bytes.
    /// </summary>
    public static TheoryData<string, byte[]> NotDatabases => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is not a database\n") },
        { "noise", Enumerable.Range(0, 8192).Select(i => (byte)((i * 7919) % 251)).ToArray() },
        { "a database's header over noise", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xA5, 4096)] },
    };

    [Theory]
    [MemberData(nameof(NotDatabases))]
    public async Task A_file_that_is_not_a_database_is_moved_aside_and_a_new_one_made(string what, byte[] content)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            var path = Path.Combine(folder, PublisherService.DatabaseFileName);
            await File.WriteAllBytesAsync(path, content);
            var log = new CollectingLoggerProvider();

            // The block disposes the service before the folder is examined, so the files are
            // compared after it has let go of them.
            await using (var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder, LoggerProvider = log }))
            {
                using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
                await EventQuery.SendAsync(client, "SESSION_START");
                Assert.Single((await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
            }

            // The pattern cannot match the new database, whose name has no ".damaged-" part, so
            // Single counts copies moved aside and nothing else.
            var aside = Assert.Single(Directory.GetFiles(folder, PublisherService.DatabaseFileName + ".damaged-*"));
            Assert.Equal(content, await File.ReadAllBytesAsync(aside));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(path, line.Message, StringComparison.Ordinal);
            Assert.Contains(aside, line.Message, StringComparison.Ordinal);
            // The case's label serves as the failure message, since the byte array would say
            // little about which case failed.
            Assert.True(File.Exists(path), what);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The table's root and one of its indexes (whatever the dashboard keeps): a write or a read meets either.
    [Theory]
    [InlineData("table", "analytics_events")]
    [InlineData("index", null)]
    public async Task A_database_with_one_damaged_page_is_moved_aside_at_start_and_a_new_one_made(string type, string? name)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            var path = Path.Combine(folder, PublisherService.DatabaseFileName);
            // FillAsync returns only after its service is disposed, so the file can be read and
            // overwritten directly in the next step.
            await FillAsync(folder);

            var damaged = await DamageRootAsync(path, type, name);
            var log = new CollectingLoggerProvider();

            await using (var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder, LoggerProvider = log }))
            {
                using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
                await EventQuery.SendAsync(client, "AFTER");
                // Single also proves that none of the 300 BEFORE events were carried into the new
                // database.
                var stored = Assert.Single((await JsonAnswers.GetAsync(client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
                Assert.Equal("AFTER", stored.GetProperty("event").GetString());
            }

            var aside = Assert.Single(Directory.GetFiles(folder, PublisherService.DatabaseFileName + ".damaged-*"));
            // The copy must equal the damaged bytes exactly, which shows that the start kept the
            // evidence and attempted no repair in place.
            Assert.Equal(damaged, await File.ReadAllBytesAsync(aside));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("damaged", line.Message, StringComparison.Ordinal);
            // A message with a line break would split one warning over several log lines.
            Assert.DoesNotContain('\n', line.Message);
            Assert.Contains(aside, line.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A large file has only its trees' edges read at start: the root of the table or of an index, which every read
    // and write starts from, is found damaged; a sound file shows nothing.
    [Theory]
    [InlineData("table", "analytics_events")]
    [InlineData("index", null)]
    public async Task The_edge_check_finds_a_damaged_root_and_passes_a_sound_file(string type, string? name)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            var path = Path.Combine(folder, PublisherService.DatabaseFileName);
            await FillAsync(folder);

            // The sound file is checked first, so a problem found afterwards can only come from
            // the overwritten page.
            Assert.Empty(await EdgeProblemsAsync(path));
            await DamageRootAsync(path, type, name);
            Assert.NotEmpty(await EdgeProblemsAsync(path));
        }
        finally
        {
            // Pooled connections can keep the database file open after they are disposed; clearing
            // the pools releases it before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SmallDiskFact]
    public async Task A_full_disk_at_start_is_named_and_leaves_no_half_made_database()
    {
        using var disk = SmallDisk.Mount(256);
        var folder = Path.Combine(disk.Folder, "publisher");
        // The folder is made while there is still room, so the later failure comes from creating
        // the database and not from creating the folder.
        Directory.CreateDirectory(folder);
        disk.FillLeaving(40 * 1024);

        var failure = await Assert.ThrowsAsync<IOException>(() => PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder }));

        Assert.StartsWith($"The disk holding the data folder {folder} is full", failure.Message, StringComparison.Ordinal);
        // The trailing wildcard also catches SQLite's side files and copies moved aside, whose
        // names begin with the database's name.
        Assert.Empty(Directory.GetFiles(folder, PublisherService.DatabaseFileName + "*"));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_written_is_named_in_the_failure()
    {
        // GetTempFileName creates the file, so a path beneath it can never become a folder.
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

    /// <summary>
    /// Makes a real database through the service itself, with 300 stored events. The client is
    /// disposed first and the service after it, so on return the file is no longer in use by that
    /// service.
    /// </summary>
    private static async Task FillAsync(string folder)
    {
        await using var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder });
        using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
        for (var i = 0; i < 300; i++)
        {
            await EventQuery.SendAsync(client, "BEFORE_" + i);
        }
    }

    // Overwrites the root page of the table or index with noise; the file's bytes as written.
    private static async Task<byte[]> DamageRootAsync(string path, string type, string? name)
    {
        // The page is looked up while the file is still sound, as the lookup itself reads the
        // schema through SQLite.
        var (page, pageBytes) = await RootPageAsync(path, type, name);
        var damaged = await File.ReadAllBytesAsync(path);
        // SQLite numbers pages from 1, so page 3 of a file with 4096-byte pages starts at byte (3
        // - 1) * 4096 = 8192. The noise runs 11, 48, 85 and so on, the cast keeping the low eight
        // bits: i = 7 gives 270, stored as 14. Exactly one page is replaced, so the file keeps its
        // length and its other pages.
        Enumerable.Range(0, pageBytes).Select(i => (byte)((i * 37) + 11)).ToArray().CopyTo(damaged, (page - 1) * pageBytes);
        await File.WriteAllBytesAsync(path, damaged);
        return damaged;
    }

    private static async Task<IReadOnlyList<string>> EdgeProblemsAsync(string path)
    {
        // Read-only mode keeps the check from changing the file, and with pooling off the file is
        // closed on dispose, so it can be overwritten between two checks.
        await using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        return await Storage.SqliteEdgeCheck.ProblemsAsync(connection, CancellationToken.None);
    }

    // The root page's number, and the file's page size.
    private static async Task<(int Page, int PageBytes)> RootPageAsync(string path, string type, string? name)
    {
        await using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // A null name accepts any index of the table, and the order with LIMIT 1 makes the choice
        // repeatable: of ix_analytics_event and ix_analytics_received the first is taken. For the
        // table itself the name is given.
        command.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = $type AND tbl_name = 'analytics_events' AND ($name IS NULL OR name = $name) ORDER BY name LIMIT 1";
        command.Parameters.AddWithValue("$type", type);
        // A plain null is not accepted as a parameter value; DBNull binds SQL's NULL, which the
        // query's IS NULL test needs.
        command.Parameters.AddWithValue("$name", (object?)name ?? DBNull.Value);
        // SQLite returns integers as 64-bit values, hence the conversion. If no row matches, the
        // null result converts to 0, and DamageRootAsync then computes a negative offset, at which
        // CopyTo throws instead of damaging the wrong page.
        var page = Convert.ToInt32(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        command.CommandText = "PRAGMA page_size";
        return (page, Convert.ToInt32(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
