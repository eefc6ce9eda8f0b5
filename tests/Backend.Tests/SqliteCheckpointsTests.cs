using Microsoft.Data.Sqlite;
using Skyhaul.Backend.Storage;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class SqliteCheckpointsTests
{
    private const long StartOverBytes = 256 * 1024;
    private const int RowsPerTransaction = 16;
    private const int RowBytes = 4000;
    private const int StartOversSeen = 10;
    private const long MaxTransactions = 16_000;

    // A writer that never pauses for long is what keeps a passive checkpoint from ever reaching the WAL's end.
    [Fact]
    public async Task Under_steady_commits_the_WAL_is_written_over_instead_of_growing()
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-checkpoints-").FullName;
        var path = Path.Combine(folder, "events.db");
        var connectionString = $"Data Source={path};Pooling=False";
        try
        {
            var writeLock = new Lock();
            await using (var writer = new SqliteConnection(connectionString))
            {
                writer.Open();
                Run(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;" +
                    "CREATE TABLE rows (id INTEGER PRIMARY KEY, payload BLOB NOT NULL)");
                var insert = "INSERT INTO rows (payload) VALUES " + string.Join(", ", Enumerable.Repeat($"(randomblob({RowBytes}))", RowsPerTransaction));
                var transactions = 0L;
                long Written() => transactions * RowsPerTransaction * RowBytes;
                await using (var checkpoints = new SqliteCheckpoints(connectionString, writeLock, StartOverBytes))
                {
                    // Until the WAL has been started over a few times and the writes have outgrown it, however long
                    // that takes on this machine; a WAL that grows with the writes never lets them.
                    while (checkpoints.StartOvers < StartOversSeen || Written() <= 16 * StartOverBytes || new FileInfo(path + "-wal").Length > Written() / 4)
                    {
                        Assert.True(transactions < MaxTransactions, $"the WAL was started over {checkpoints.StartOvers} times in {transactions} transactions");
                        lock (writeLock)
                        {
                            Run(writer, insert);
                        }

                        transactions++;
                        // Far shorter than a checkpoint, as the service's writer's gap while it gathers the next batch.
                        Thread.Sleep(1);
                    }
                }

                var written = transactions * RowsPerTransaction * RowBytes;
                Assert.True(written > 16 * StartOverBytes, $"only {written} bytes written");
                Assert.InRange(new FileInfo(path + "-wal").Length, 0, written / 4);
                using var count = writer.CreateCommand();
                count.CommandText = "SELECT count(*) FROM rows";
                Assert.Equal(transactions * RowsPerTransaction, count.ExecuteScalar());
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
