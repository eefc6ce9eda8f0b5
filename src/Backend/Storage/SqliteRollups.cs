using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>The rollups' statements prepared once on the SQLite writer's connection, run inside each batch's transaction.</summary>
internal sealed class SqliteRollups : IDisposable
{
    private readonly sqlite3 _database;
    // Many rows per statement, as the events go in: under many players' traffic the sessions' rollup takes a row for
    // nearly every event, and a batch of thousands of events hundreds of day counts.
    private readonly SqliteInsert _minutes;
    private readonly SqliteInsert _days;
    private readonly SqliteInsert _sessions;
    private readonly SqliteInsert _players;
    private readonly sqlite3_stmt _uncover;
    private readonly sqlite3_stmt _cover;

    public SqliteRollups(sqlite3 database)
    {
        _database = database;
        _minutes = new SqliteInsert(database, "rollup_minutes", SqliteRollupRows.MinuteColumns, RollupSchema.MinuteConflict);
        _days = new SqliteInsert(database, "rollup_days", SqliteRollupRows.DayColumns, RollupSchema.DayConflict);
        _sessions = new SqliteInsert(database, "rollup_sessions", SqliteRollupRows.SessionColumns);
        _players = new SqliteInsert(database, "rollup_players", SqliteRollupRows.PlayerColumns, RollupSchema.PlayerConflict);
        // One writer at a time: the one row of what the rollups cover is simply replaced.
        _uncover = Prepare("DELETE FROM rollup_covered");
        _cover = Prepare("INSERT INTO rollup_covered (last_id) VALUES ($1)");
    }

    /// <summary>
    /// Adds the batch to the rollups, whose events reach up to the id <paramref name="lastId"/>;
    /// <paramref name="rows"/> are its <see cref="SqliteRollupRows"/>, made here when null.
    /// </summary>
    public void Apply(RollupBatch batch, long lastId, SqliteRollupRows? rows)
    {
        if (batch.IsEmpty)
        {
            return;
        }

        rows ??= SqliteRollupRows.Of(batch);
        Run(_uncover);
        Run(_cover, lastId);
        _minutes.Run(rows.Minutes, static row => row);
        _days.Run(rows.Days, static row => row);
        _sessions.Run(rows.Sessions, static row => row);
        _players.Run(rows.Players, static row => row);
    }

    public void Dispose()
    {
        _minutes.Dispose();
        _days.Dispose();
        _sessions.Dispose();
        _players.Dispose();
        _uncover.Dispose();
        _cover.Dispose();
    }

    // The rollups' own rows go in through SqliteInsert; what is left here binds at most one id.
    private void Run(sqlite3_stmt statement, long? id = null)
    {
        if (id is { } value)
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(statement, 1, value), _database);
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
