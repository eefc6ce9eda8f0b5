using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>The rollups' statements prepared once on the SQLite writer's connection, run inside each batch's transaction.</summary>
internal sealed class SqliteRollups : IDisposable
{
    private readonly sqlite3 _database;
    private readonly sqlite3_stmt _minute;
    private readonly sqlite3_stmt _day;
    private readonly sqlite3_stmt _session;
    private readonly sqlite3_stmt _player;
    private readonly sqlite3_stmt _uncover;
    private readonly sqlite3_stmt _cover;

    public SqliteRollups(sqlite3 database)
    {
        _database = database;
        _minute = Prepare(RollupSchema.UpsertMinute);
        _day = Prepare(RollupSchema.UpsertDay);
        _session = Prepare(RollupSchema.InsertSession);
        _player = Prepare(RollupSchema.UpsertPlayer);
        // One writer at a time: the one row of what the rollups cover is simply replaced.
        _uncover = Prepare("DELETE FROM rollup_covered");
        _cover = Prepare("INSERT INTO rollup_covered (last_id) VALUES ($1)");
    }

    /// <summary>Adds the batch to the rollups, whose events reach up to the id <paramref name="lastId"/>.</summary>
    public void Apply(RollupBatch batch, long lastId)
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

        foreach (var ((day, session, player, version, os, abTest), span) in batch.Sessions)
        {
            Run(_session, day, session, player, version, os, abTest, span.First, span.Last, span.Ended);
        }

        foreach (var (player, day) in batch.Players)
        {
            Run(_player, player, day);
        }
    }

    public void Dispose()
    {
        _minute.Dispose();
        _day.Dispose();
        _session.Dispose();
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
