/*
 * Folds a batch's reach rows into the stored rollups, using four prepared statements per rollup.
 * Apply takes the rollups in turn: it reads each player's stored days, hands them with the batch's
 * rows to a ReachChanges, upserts the player's rows, and last writes the day rows that
 * ReachChanges reports. The statements are shared by all calls and hold their bindings between
 * steps, so calls must not overlap; SqliteEventStore runs Apply under its write lock and disposes
 * this object before the connection.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The reach rollups' statements prepared once on the SQLite writer's connection, run inside each batch's
/// transaction: per player of the batch, one seek for their stored days, then the rows that change.
/// </summary>
internal sealed class SqliteReachRollups : IDisposable
{
    private readonly sqlite3 _database;
    private readonly List<(ReachRollup Rollup, sqlite3_stmt Days, sqlite3_stmt Player, sqlite3_stmt Day, sqlite3_stmt Empty)> _statements;

    public SqliteReachRollups(sqlite3 database)
    {
        _database = database;
        // The order of the Prepare calls must match the tuple's names, since all four statements
        // have the same type and a swap would compile.
        _statements = [.. ReachRollup.All.Select(r => (r, Prepare(r.PlayerDays), Prepare(r.UpsertPlayer), Prepare(r.UpsertDay), Prepare(r.DeleteEmptyDay)))];
    }

    public void Apply(ReachBatch batch)
    {
        foreach (var (rollup, days, player, day, empty) in _statements)
        {
            var rows = batch.Of(rollup);
            if (rows.Count == 0)
            {
                continue;
            }

            var changes = new ReachChanges();
            foreach (var group in rows.GroupBy(r => (r.Key.Key, r.Key.Who)))
            {
                // Rows with no player have no stored days to compare with, so they go straight to
                // the day changes and write no player row.
                if (group.Key.Who is not { } who)
                {
                    foreach (var row in group)
                    {
                        changes.AddWithoutPlayer(group.Key.Key, row.Key.Day, row.Value);
                    }

                    continue;
                }

                // The stored days must be read before the upserts below, or the batch's own days
                // would come back as already stored. A player with rows on two days costs one read
                // and two upserts.
                changes.AddPlayer(group.Key.Key, Read(days, group.Key.Key, who), group.Select(r => (r.Key.Day, r.Value)));
                foreach (var row in group)
                {
                    Run(player, group.Key.Key, who, row.Key.Day, row.Value);
                }
            }

            foreach (var ((rowDay, key, previous), (players, events)) in changes.Changed())
            {
                Run(day, rowDay, key, previous, players, events);
                // Only a fall in players can leave a day row empty, so the delete is tried just
                // then, after the upsert has applied the fall.
                if (players < 0)
                {
                    Run(empty, rowDay, key, previous);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, days, player, day, empty) in _statements)
        {
            days.Dispose();
            player.Dispose();
            day.Dispose();
            empty.Dispose();
        }
    }

    private List<(string Day, long Events)> Read(sqlite3_stmt statement, string key, string who)
    {
        Bind(statement, key, who);
        var days = new List<(string, long)>();
        try
        {
            int step;
            while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                days.Add((raw.sqlite3_column_text(statement, 0).utf8_to_string(), raw.sqlite3_column_int64(statement, 1)));
            }

            if (step != raw.SQLITE_DONE)
            {
                SqliteException.ThrowExceptionForRC(step, _database);
            }
        }
        finally
        {
            // Also reached when a step fails: a statement left unreset stays active and could not
            // be bound again for the next player.
            raw.sqlite3_reset(statement);
        }

        return days;
    }

    private void Run(sqlite3_stmt statement, params object[] values)
    {
        Bind(statement, values);
        var step = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (step != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(step, _database);
        }
    }

    private void Bind(sqlite3_stmt statement, params object[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            // Numbers must arrive as long: a boxed int fails this test and then throws on the cast
            // to string. SQLite counts parameters from 1, so values[0] binds to parameter 1.
            var result = values[i] is long number
                ? raw.sqlite3_bind_int64(statement, i + 1, number)
                : raw.sqlite3_bind_text(statement, i + 1, (string)values[i]);
            SqliteException.ThrowExceptionForRC(result, _database);
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
