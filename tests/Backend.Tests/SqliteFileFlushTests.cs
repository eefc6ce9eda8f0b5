/*
 * Checks that SqliteFileFlush.TryFlush succeeds on an open database file in write-ahead logging
 * mode, and that the same connection still writes and reads afterwards.
 */
using Microsoft.Data.Sqlite;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class SqliteFileFlushTests
{
    // The flush reaches into SQLite's own structures by their published layout: a wrong guess would crash or fail here.
    [Fact]
    public void Flushes_through_sQLites_own_file_and_leaves_the_connection_working()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-flush-").FullName;
        try
        {
            // Without pooling, disposing the connection closes the file itself, so the folder can
            // be deleted in the finally block.
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "events.db")};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE rows (id INTEGER PRIMARY KEY); INSERT INTO rows DEFAULT VALUES";
                command.ExecuteNonQuery();

                Assert.True(SqliteFileFlush.TryFlush(connection));

                command.CommandText = "INSERT INTO rows DEFAULT VALUES; SELECT count(*) FROM rows";
                // One row from before the flush plus one after it; SQLite integers come back as
                // long, hence 2L.
                Assert.Equal(2L, command.ExecuteScalar());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
