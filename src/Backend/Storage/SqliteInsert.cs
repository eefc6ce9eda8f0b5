using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Skyhaul.Backend;

/// <summary>
/// Prepared INSERTs on the writer's connection, values bound by position, rows sent in groups of
/// <see cref="RowsPerGroup"/> through one statement and the rest one by one. Named parameters and one statement per
/// row cost more than the insert itself, and the writer does this for every event.
/// </summary>
internal sealed class SqliteInsert : IDisposable
{
    public const int RowsPerGroup = 32;

    private readonly sqlite3 _database;
    private readonly int _columns;
    private readonly sqlite3_stmt _group;
    private readonly sqlite3_stmt _single;

    public SqliteInsert(SqliteConnection connection, string table, IReadOnlyList<string> columns)
    {
        _database = connection.Handle!;
        _columns = columns.Count;
        _group = Prepare(table, columns, RowsPerGroup);
        _single = Prepare(table, columns, 1);
    }

    /// <summary>Inserts the rows; <paramref name="value"/> gives the text of (row, column), null storing NULL.</summary>
    public void Run<T>(IReadOnlyList<T> rows, Func<T, int, string?> value)
    {
        var row = 0;
        for (; row + RowsPerGroup <= rows.Count; row += RowsPerGroup)
        {
            for (var r = 0; r < RowsPerGroup; r++)
            {
                Bind(_group, r, rows[row + r], value);
            }

            Step(_group);
        }

        for (; row < rows.Count; row++)
        {
            Bind(_single, 0, rows[row], value);
            Step(_single);
        }
    }

    public void Dispose()
    {
        _group.Dispose();
        _single.Dispose();
    }

    private void Bind<T>(sqlite3_stmt statement, int slot, T row, Func<T, int, string?> value)
    {
        for (var column = 0; column < _columns; column++)
        {
            var index = (slot * _columns) + column + 1;
            var text = value(row, column);
            SqliteException.ThrowExceptionForRC(
                text is null ? raw.sqlite3_bind_null(statement, index) : raw.sqlite3_bind_text(statement, index, text), _database);
        }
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

    private sqlite3_stmt Prepare(string table, IReadOnlyList<string> columns, int rows)
    {
        var row = $"({string.Join(", ", columns.Select(_ => "?"))})";
        var sql = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES {string.Join(", ", Enumerable.Repeat(row, rows))}";
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_database, sql, out var statement), _database);
        return statement;
    }
}
