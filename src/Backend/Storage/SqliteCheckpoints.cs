using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// Copies the WAL back into the database file beside the writer, on a connection of its own, and lets the WAL start
/// over from its beginning once it is large. A passive checkpoint never waits for the writer, but while events keep
/// coming it never copies everything either, and only a WAL copied to its end is written over from the start.
/// </summary>
internal sealed class SqliteCheckpoints : IAsyncDisposable
{
    private static readonly TimeSpan s_interval = TimeSpan.FromMilliseconds(100);

    // A round (a pass and the flush after it) this short has copied about all there was; the last pass, holding the
    // writer back, is as short.
    private static readonly TimeSpan s_shortRound = TimeSpan.FromMilliseconds(5);
    private const int MaxCatchUpRounds = 4;
    private const long WalFrameHeaderBytes = 24;

    private readonly string _connectionString;
    private readonly Lock _writeLock;
    private readonly long _startOverBytes;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _startOvers;

    /// <summary>
    /// Starts the checkpoints; <paramref name="writeLock"/> is held by the writer around each transaction, and the WAL
    /// starts over once its frames in use pass <paramref name="startOverBytes"/>.
    /// </summary>
    public SqliteCheckpoints(string connectionString, Lock writeLock, long startOverBytes)
    {
        _connectionString = connectionString;
        _writeLock = writeLock;
        _startOverBytes = startOverBytes;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>How often the WAL has been copied to its end so that the writer starts it over.</summary>
    public int StartOvers => Volatile.Read(ref _startOvers);

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync(ct);
            await using (var wait = connection.CreateCommand())
            {
                wait.CommandText = "PRAGMA busy_timeout=5000";
                await wait.ExecuteNonQueryAsync(ct);
            }

            long frameBytes;
            await using (var pageSize = connection.CreateCommand())
            {
                pageSize.CommandText = "PRAGMA page_size";
                frameBytes = WalFrameHeaderBytes + Convert.ToInt64(await pageSize.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
            }

            while (true)
            {
                await Task.Delay(s_interval, ct);
                // The frames in use, not the file's size: after a start-over the file keeps its size and is written
                // over from the start, and judged by its size every later round would hold the writer back.
                if (Passive(connection) * frameBytes > _startOverBytes)
                {
                    StartOver(connection);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The store is closing; closing the writer's connection checkpoints what is left.
        }
    }

    // Each round copies what the writer added during the one before, so they shorten; the last pass runs under the
    // writer's lock, copies the WAL to its end, and the writer's next transaction then writes from the WAL's start by
    // itself. Only that last short pass holds the writer back, where a RESTART would hold it for a whole copy, the
    // disk flushes and SQLite's busy back-off.
    private void StartOver(SqliteConnection connection)
    {
        for (var round = 0; round < MaxCatchUpRounds; round++)
        {
            var started = Stopwatch.GetTimestamp();
            Passive(connection);
            // A checkpoint flushes the database file only when it reaches the WAL's end, so the last pass would
            // flush everything the rounds before it copied, and the more scattered those pages are in a larger file,
            // the longer that takes. Flushed in each round, beside the writer, it leaves the last pass only what the
            // writer added during the last round to copy and flush.
            SqliteFileFlush.TryFlush(connection);
            if (Stopwatch.GetElapsedTime(started) < s_shortRound)
            {
                break;
            }
        }

        lock (_writeLock)
        {
            Passive(connection);
        }

        Interlocked.Increment(ref _startOvers);
    }

    // The number of frames in the WAL; 0 when the checkpoint could not run now, which a later round makes up for
    // (the commits are safe in the WAL meanwhile).
    private static long Passive(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? reader.GetInt64(1) : 0;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
