using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// BEGIN IMMEDIATE, COMMIT and ROLLBACK prepared once on the writer's connection: a transaction object would prepare
/// its statements anew for every batch, which costs about as much as a small batch's rows.
/// </summary>
internal sealed class SqliteWriteTransaction : IDisposable
{
    private readonly sqlite3 _database;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;

    public SqliteWriteTransaction(sqlite3 database)
    {
        _database = database;
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    /// <summary>Runs <paramref name="write"/> in one transaction; when it or the commit throws, nothing of it stays.</summary>
    public void Run(Action write)
    {
        Step(_begin);
        try
        {
            write();
            Step(_commit);
        }
        catch
        {
            // A failed statement or commit may already have ended the transaction.
            if (raw.sqlite3_get_autocommit(_database) == 0)
            {
                Step(_rollback);
            }

            throw;
        }
    }

    public void Dispose()
    {
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
    }

    private void Step(sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(result, _database);
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
