using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>The rollups' statements prepared once on the SQLite writer's connection, run inside each batch's transaction.</summary>
internal sealed class SqliteRollups : IDisposable
{
    private readonly sqlite3 _database;
    private readonly sqlite3_stmt _minute;
    private readonly sqlite3_stmt _day;
    private readonly SqliteInsert _sessions;
    private readonly sqlite3_stmt _player;
    private readonly sqlite3_stmt _uncover;
    private readonly sqlite3_stmt _cover;

    public SqliteRollups(sqlite3 database)
    {
        _database = database;
        _minute = Prepare(RollupSchema.UpsertMinute);
        _day = Prepare(RollupSchema.UpsertDay);
        // A row for nearly every event under many players' traffic: inserted like the events themselves.
        _sessions = new SqliteInsert(database, "rollup_sessions", SessionColumns);
        _player = Prepare(RollupSchema.UpsertPlayer);
        // One writer at a time: the one row of what the rollups cover is simply replaced.
        _uncover = Prepare("DELETE FROM rollup_covered");
        _cover = Prepare("INSERT INTO rollup_covered (last_id) VALUES ($1)");
    }

    private static readonly IReadOnlyList<string> SessionColumns =
        ["day", "session_uid", "user_uid", "game_version", "os_info", "ab_test", "first_at", "last_at", "ended_at"];

    /// <summary>The batch's sessions in the form <see cref="Apply"/> inserts them, made before the writer takes them.</summary>
    public static IReadOnlyList<byte[]> SessionRows(RollupBatch batch) =>
        [.. batch.Sessions.Select(pair =>
        {
            var ((day, session, player, version, os, abTest), span) = pair;
            return SqliteInsert.Encode([day, session, player, version, os, abTest, span.First, span.Last, span.Ended]);
        })];

    /// <summary>
    /// Adds the batch to the rollups, whose events reach up to the id <paramref name="lastId"/>;
    /// <paramref name="sessionRows"/> are its <see cref="SessionRows"/>, made here when null.
    /// </summary>
    public void Apply(RollupBatch batch, long lastId, IReadOnlyList<byte[]>? sessionRows)
    {
        if (batch.IsEmpty)
        {
            return;
        }

        Run(_uncover);
        Run(_cover, lastId);
        foreach (var ((minute, name, status), events) in batch.Minutes)
        {
            Run(_minute, minute, name, status, events);
        }

        foreach (var ((day, name, status, version, os, abTest), events) in batch.Days)
        {
            Run(_day, day, name, status, version, os, abTest, events);
        }

        _sessions.Run(sessionRows ?? SessionRows(batch), static row => row);

        foreach (var (player, day) in batch.Players)
        {
            Run(_player, player, day);
        }
    }

    public void Dispose()
    {
        _minute.Dispose();
        _day.Dispose();
        _sessions.Dispose();
        _player.Dispose();
        _uncover.Dispose();
        _cover.Dispose();
    }

    private void Run(sqlite3_stmt statement, params object?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            var result = values[i] switch
            {
                null => raw.sqlite3_bind_null(statement, i + 1),
                long number => raw.sqlite3_bind_int64(statement, i + 1, number),
                var text => raw.sqlite3_bind_text(statement, i + 1, (string)text),
            };
            SqliteException.ThrowExceptionForRC(result, _database);
        }

        var step = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (step != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(step, _database);
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
